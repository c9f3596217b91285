/*
 * Builds a page at run time from a readme read out of the content folder. Starting the component
 * loads the data, logs the collected errors and either shows a short failure message or passes the
 * readme to the layout step. Layout walks the sections with a running y, the distance already used
 * below the top of the area; each block helper takes that y and returns the next free one. Heights
 * are estimated from character counts, not measured.
 */
using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Content;
using Arcade.Engine.Rendering;
using Arcade.Engine.UI;
using Arcade.Game.Frontend.AboutPage;

namespace Arcade.Game.Frontend;

/// <summary>The "About" screen: shows the <see cref="Readme"/> in <see cref="file"/> (content folder) — its icon,
/// title and sections, each with a heading, its text and, when it has an address, a link button that opens it
/// through <see cref="OpenURL"/>.</summary>
public class AboutScreen : Component
{
    public string file = "readme.json";
    public UiImage? iconImage;
    public Label? titleLabel;

    /// <summary>Where the sections are laid out, top to bottom.</summary>
    public UiRect? sectionsArea;

    public Sprite? linkSprite;
    public Color headingColor = new(0.22f, 0.85f, 1f);
    public Color textColor = new(0.85f, 0.88f, 0.95f);
    public Color linkColor = new(0.18f, 0.44f, 0.82f);

    /// <summary>The readme shown (null when it could not be read).</summary>
    public Readme? Shown { get; private set; }

    /// <summary>The link buttons made for the sections, in order.</summary>
    public List<UiButton> Links { get; } = new();

    protected override void OnStart()
    {
        var errors = new List<ContentError>();
        // Without a content root nothing is read and no error is added, so the failure message
        // appears with no log entry from here.
        Readme? readme = App.ContentRoot is null
            ? null
            : ReadmeFile.TryLoad(Path.Combine(App.ContentRoot, file), file, errors);
        // Logged before the null check, so collected errors are reported even when a readme was
        // returned.
        foreach (var e in errors) Log.Error(e.ToString());
        if (readme is null)
        {
            if (titleLabel is not null) titleLabel.text = "About";
            AddBlock("This page could not be read.", 22, textColor, bold: false, 40f, 0f);
            return;
        }
        Show(readme);
    }

    /// <summary>Lays out <paramref name="readme"/>.</summary>
    public void Show(Readme readme)
    {
        Shown = readme;
        if (iconImage is not null)
        {
            iconImage.sprite = readme.icon;
            iconImage.SceneObject.SetActive(readme.icon is not null);
        }
        if (titleLabel is not null) titleLabel.text = readme.title ?? "";
        if (sectionsArea is null) return;
        float y = 0f;
        foreach (var s in readme.sections ?? [])
        {
            // Empty parts take no room, but each non-null section still adds the 18 gap. Heading,
            // 84-high text and link advance y by 38 + 84 + 48 + 18 = 188.
            if (s is null) continue;
            if (!string.IsNullOrEmpty(s.heading)) y = AddBlock(s.heading!, 28, headingColor, bold: true, 38f, y);
            if (!string.IsNullOrEmpty(s.text)) y = AddBlock(s.text!, 20, textColor, bold: false, TextHeight(s.text!, 20), y);
            if (!string.IsNullOrEmpty(s.url)) y = AddLink(string.IsNullOrEmpty(s.linkText) ? s.url! : s.linkText!, s.url!, y);
            y += 18f;
        }
    }

    private float Width => sectionsArea is null ? 1000f : MathF.Max(200f, sectionsArea.sizeDelta.X);

    // Roughly how tall wrapped text of this size gets across the area: the label wraps it, this only spaces the blocks.
    private float TextHeight(string text, int size)
    {
        // Assumes an average glyph is 0.52 of the font size wide: width 1000 at size 20 gives 96
        // characters a line.
        int perLine = Math.Max(10, (int)(Width / (size * 0.52f)));
        int lines = 0;
        // Rounds up, so 250 characters at 96 a line count as 3 lines, 84 high at size 20. An empty
        // paragraph still counts as one line, which keeps blank lines in the spacing.
        foreach (var paragraph in text.Split('\n')) lines += Math.Max(1, (paragraph.Length + perLine - 1) / perLine);
        return lines * size * 1.3f + 6f;
    }

    private float AddBlock(string text, int size, Color color, bool bold, float height, float y)
    {
        var o = SceneObject.Create("Block", sectionsArea!.Transform);
        Place(o.AddComponent<UiRect>(), new Vector2(0f, -y), new Vector2(Width, height));
        var label = o.AddComponent<Label>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        label.wrap = true;
        return y + height;
    }

    private float AddLink(string caption, string url, float y)
    {
        var o = SceneObject.Create("Link", sectionsArea!.Transform);
        // The width grows by 10.8 per caption character plus 90, capped at the area's width: 10
        // characters give 198. The 40-high button sits 4 below y, and the returned 48 leaves 4
        // beneath it.
        Place(o.AddComponent<UiRect>(), new Vector2(0f, -y - 4f), new Vector2(MathF.Min(Width, 18f * caption.Length * 0.6f + 90f), 40f));
        var image = o.AddComponent<UiImage>();
        image.sprite = linkSprite;
        image.color = linkColor;
        var open = o.AddComponent<OpenURL>();
        open.websiteAddress = url;
        var button = o.AddComponent<UiButton>();
        button.targetImage = image;
        button.normalColor = new Color(0.75f, 0.78f, 0.85f);
        button.hoverColor = Color.White;
        button.pressedColor = new Color(0.54f, 0.66f, 0.85f);
        button.onClick.AddListener(open.OpenURLOnClick);
        Links.Add(button);
        var c = SceneObject.Create("Caption", o.Transform);
        var rect = c.AddComponent<UiRect>();
        // Anchors at opposite corners with no size offset stretch the caption over the whole
        // button.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var label = c.AddComponent<Label>();
        label.text = caption;
        label.fontSize = 18;
        label.bold = true;
        label.color = Color.White;
        label.alignment = TextAlignment.MiddleCenter;
        label.wrap = false;
        return y + 48f;
    }

    private static void Place(UiRect rect, Vector2 position, Vector2 size)
    {
        // Pins anchors and pivot to the parent's top left, so positions run downwards as negative
        // y; callers therefore negate their running y.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
    }
}
