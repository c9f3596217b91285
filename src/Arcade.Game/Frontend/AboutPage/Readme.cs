using Arcade.Engine.Rendering;

namespace Arcade.Game.Frontend.AboutPage;

/// <summary>The About page's data (content/readme.json, read by <see cref="ReadmeFile"/>): an icon, a title and
/// sections of text with an optional link each.</summary>
public class Readme
{
    public Sprite? icon;
    public string? title;
    public Section[]? sections;
    public bool loadedLayout;

    /// <summary>One section: a heading, its text, and a link's caption and address.</summary>
    public class Section
    {
        public string? heading, text, linkText, url;
    }
}
