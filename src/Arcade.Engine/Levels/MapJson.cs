using System.Text;

namespace Arcade.Engine.Levels;

/// <summary>A map value written back as compact JSON text (members in file order, lines left out): two readings of
/// an object compare equal exactly when the map says the same of it.</summary>
internal static class MapJson
{
    public static string Canonical(ContentNode node)
    {
        var sb = new StringBuilder();
        Write(node, sb);
        return sb.ToString();
    }

    private static void Write(ContentNode node, StringBuilder sb)
    {
        switch (node.Kind)
        {
            case NodeKind.Object:
                sb.Append('{');
                for (int i = 0; i < node.Properties.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    String(node.Properties[i].Name, sb);
                    sb.Append(':');
                    Write(node.Properties[i].Value, sb);
                }
                sb.Append('}');
                break;
            case NodeKind.Array:
                sb.Append('[');
                for (int i = 0; i < node.Items.Count; i++)
                {
                    if (i > 0) sb.Append(',');
                    Write(node.Items[i], sb);
                }
                sb.Append(']');
                break;
            case NodeKind.String: String(node.Text, sb); break;
            case NodeKind.Number: sb.Append(node.Text); break;
            default: sb.Append(node.Describe()); break;
        }
    }

    private static void String(string text, StringBuilder sb)
    {
        sb.Append('"');
        foreach (char c in text)
        {
            if (c is '"' or '\\') sb.Append('\\');
            sb.Append(c);
        }
        sb.Append('"');
    }
}
