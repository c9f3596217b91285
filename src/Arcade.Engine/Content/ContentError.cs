using System.Text;

namespace Arcade.Engine.Content;

/// <summary>One problem found in a content file: where it is (file, line, object path, component, field) and what is wrong.</summary>
/// <param name="File">The file, relative to the content folder ("scenes/Shooter.json").</param>
/// <param name="Line">1-based line, or 0 when the problem is the file as a whole.</param>
/// <param name="ObjectPath">The object's path of names ("Canvas/Score"), or null.</param>
/// <param name="Component">The component's type name, or null.</param>
/// <param name="Field">The field ("boundary.xMin", "hazards[3]"), or null.</param>
/// <param name="Message">What is wrong.</param>
public sealed record ContentError(string File, int Line, string? ObjectPath, string? Component, string? Field, string Message)
{
    /// <summary>The error as one line: <c>file:line: object 'a/b', component 'T', field 'f': message</c>.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(File);
        if (Line > 0) sb.Append(':').Append(Line);
        sb.Append(": ");
        if (ObjectPath is not null) sb.Append("object '").Append(ObjectPath).Append("', ");
        if (Component is not null) sb.Append("component '").Append(Component).Append("', ");
        if (Field is not null) sb.Append("field '").Append(Field).Append("', ");
        if (ObjectPath is not null || Component is not null || Field is not null) sb.Length -= 2;
        if (ObjectPath is not null || Component is not null || Field is not null) sb.Append(": ");
        sb.Append(Message);
        return sb.ToString();
    }
}
