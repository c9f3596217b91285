/*
 * Drives a text field with simulated clicks, keys and typed text, and checks its text, caret,
 * label, hint and events, along with how TextElements counts and shortens strings. The field tests
 * build a UiFixture and a NameBox, step one frame, then click the box to give it focus, because
 * text typed without focus is dropped. Lengths come in three measures here: UTF-16 units for the
 * caret, code points for the field's maximum, and whole characters for the arrow and delete keys
 * and for Ellipsize.
 */
using System.Numerics;
using Arcade.Engine.Input;
using Arcade.Engine.UI;

namespace Arcade.Engine.Tests.UI;

public class TextInputTests
{
    /// <summary>
    /// The element starts at (100, 100) and is 200 by 40, so the tests' click at (150, 120) lands
    /// on it. Both events append to lists, which lets a test check how often they fired as well as
    /// with what text.
    /// </summary>
    private sealed class NameBox
    {
        /// <summary>
        /// A maxLength of 0 sets no limit: tests that leave it out type seven or eight characters
        /// and keep them all.
        /// </summary>
        public NameBox(UiFixture ui, int maxLength = 0)
        {
            var obj = ui.Element("Name", new Vector2(100, 100), new Vector2(200, 40));
            obj.AddComponent<UiImage>();
            Input = obj.AddComponent<TextInput>();
            Input.maxLength = maxLength;
            Shown = ui.Element("Text", Vector2.Zero, new Vector2(200, 40), obj).AddComponent<Label>();
            Hint = ui.Element("Placeholder", Vector2.Zero, new Vector2(200, 40), obj).AddComponent<Label>();
            Hint.text = "Enter name";
            Input.textLabel = Shown;
            Input.placeholder = Hint;
            Input.onSubmit.AddListener(Submitted.Add);
            Input.onEndEdit.AddListener(Ended.Add);
        }

        public TextInput Input { get; }
        public Label Shown { get; }
        public Label Hint { get; }
        public List<string> Submitted { get; } = new();
        public List<string> Ended { get; } = new();
    }

    /// <summary>
    /// The feed is read during a frame, so the step is needed before a check can see the typed
    /// text.
    /// </summary>
    private static void Type(UiFixture ui, string text)
    {
        ui.Input.Feed.Type(text);
        ui.Step();
    }

    [Fact]
    public void Emoji_and_accented_letters_are_typed_limited_and_deleted_whole()
    {
        using var ui = new UiFixture();
        var box = new NameBox(ui, maxLength: 4);
        ui.Step();
        ui.Click(new Vector2(150, 120));
        Type(ui, "\U0001F680e\u0301\U0001F680xyz"); // rocket, e with a combining accent, rocket: four code points fit
        Assert.Equal("\U0001F680e\u0301\U0001F680", box.Input.Text);
        ui.Press(KeyCode.Backspace); // the rocket, both of its units
        Assert.Equal("\U0001F680e\u0301", box.Input.Text);
        ui.Press(KeyCode.LeftArrow); // over the accented e in one step
        // The 2 is the two UTF-16 units of the first rocket; stepping over the accent alone would
        // leave the caret at 3.
        Assert.Equal(2, box.Input.CaretPosition);
        // Delete must take the e and its accent together, or a stray accent would stay behind the
        // rocket.
        ui.Press(KeyCode.Delete);
        Assert.Equal("\U0001F680", box.Input.Text);
    }

    /// <summary>
    /// The third row holds an accented e, a t and another accented e: three characters, but 2 + 1 +
    /// 2 = 5 code points.
    /// </summary>
    [Theory]
    [InlineData("abc", 3, 3)]
    [InlineData("\U0001F680\U0001F680", 2, 2)]
    [InlineData("e\u0301te\u0301", 3, 5)]
    [InlineData("\U0001F1EB\U0001F1F7", 1, 2)] // a flag: one character, two code points
    public void Characters_are_counted_as_players_see_them_and_code_points_as_a_server_does(string text, int characters, int codePoints)
    {
        Assert.Equal(characters, TextElements.Count(text));
        Assert.Equal(codePoints, TextElements.RuneCount(text));
    }

    /// <summary>
    /// The ellipsis counts towards the limit: 17 characters cut to 16 keep 15 and add one, while a
    /// name of exactly 16 stays whole.
    /// </summary>
    [Theory]
    [InlineData("SIXTEEN-LETTERS!", 16, "SIXTEEN-LETTERS!")]
    [InlineData("SEVENTEEN-LETTERS", 16, "SEVENTEEN-LETTE\u2026")]
    [InlineData("\U0001F680\U0001F680\U0001F680", 2, "\U0001F680\u2026")]
    public void A_long_name_ends_in_an_ellipsis_within_its_characters(string name, int max, string shown)
        => Assert.Equal(shown, TextElements.Ellipsize(name, max));

    [Fact]
    public void Typing_edits_at_the_caret_and_the_label_shows_the_text()
    {
        using var ui = new UiFixture();
        var box = new NameBox(ui);
        ui.Step();
        Assert.True(box.Hint.Enabled);

        Type(ui, "ignored before focus");
        Assert.Equal("", box.Input.Text);

        ui.Click(new Vector2(150, 120));
        Assert.True(box.Input.IsEditing);
        // The hint goes as soon as editing starts, while the text is still empty.
        Assert.False(box.Hint.Enabled);
        Type(ui, "ab cdef");
        Assert.Equal("ab cdef", box.Shown.text);
        Assert.Equal(7, box.Input.CaretPosition);

        // From "ab cdef", Backspace removes the f and leaves the caret at 6, two steps left bring
        // it to 4, and Delete removes the d after it.
        ui.Press(KeyCode.Backspace);
        ui.Press(KeyCode.LeftArrow);
        ui.Press(KeyCode.LeftArrow);
        ui.Press(KeyCode.Delete);
        Assert.Equal("ab ce", box.Input.Text);
        Assert.Equal(4, box.Input.CaretPosition);
        ui.Press(KeyCode.Home);
        Type(ui, ">");
        ui.Press(KeyCode.End);
        Type(ui, "<");
        Assert.Equal(">ab ce<", box.Shown.text);

        ui.Press(KeyCode.Home);
        ui.Press(KeyCode.Backspace);                // nothing before the caret
        ui.Press(KeyCode.End);
        ui.Press(KeyCode.Delete);                   // nothing after it
        Assert.Equal(">ab ce<", box.Input.Text);
        Assert.Empty(box.Ended);
    }

    /// <summary>
    /// Enter fires both events and drops the focus, so the x typed later has nowhere to go.
    /// </summary>
    [Fact]
    public void Enter_submits_the_text_once_and_stops_editing()
    {
        using var ui = new UiFixture();
        var box = new NameBox(ui);
        ui.Step();
        ui.Click(new Vector2(150, 120));
        Type(ui, "Ann");
        ui.Press(KeyCode.Enter);
        Assert.Equal(new[] { "Ann" }, box.Submitted);
        Assert.Equal(new[] { "Ann" }, box.Ended);
        Assert.False(box.Input.IsEditing);
        Assert.Null(ui.Ui.Focused);
        Type(ui, "x");
        Assert.Equal("Ann", box.Input.Text);
    }

    /// <summary>
    /// Escape keeps what was typed, and the next edit carries on from it: "Bo" and then "b" give
    /// "Bob".
    /// </summary>
    [Fact]
    public void Leaving_by_escape_or_by_clicking_elsewhere_ends_the_edit_without_submitting()
    {
        using var ui = new UiFixture();
        var box = new NameBox(ui);
        var submit = ui.Button("Submit", new Vector2(100, 30), new Vector2(100, 40));
        string? read = null;
        submit.onClick.AddListener(() => read = box.Shown.text);
        ui.Step();

        ui.Click(new Vector2(150, 120));
        Type(ui, "Bo");
        ui.Press(KeyCode.Escape);
        Assert.Equal(new[] { "Bo" }, box.Ended);

        ui.Click(new Vector2(150, 120));
        Type(ui, "b");
        // This point is on the Submit button. Its handler reads the label, so "Bob" shows that the
        // last letter is already there when the click runs.
        ui.Click(new Vector2(150, 50));
        Assert.Equal("Bob", read);
        Assert.Equal(new[] { "Bo", "Bob" }, box.Ended);
        Assert.Empty(box.Submitted);
    }

    [Fact]
    public void The_maximum_length_holds_for_typing_and_for_setting()
    {
        using var ui = new UiFixture();
        var box = new NameBox(ui, maxLength: 5);
        ui.Step();
        ui.Click(new Vector2(150, 120));
        Type(ui, "abcdefgh");
        Assert.Equal("abcde", box.Input.Text);
        // Setting the text keeps the first five characters, and the caret may not end up beyond
        // them.
        box.Input.Text = "123456789";
        Assert.Equal("12345", box.Input.Text);
        Assert.True(box.Input.CaretPosition <= 5);
    }

    /// <summary>
    /// Spaces are dropped before the length is counted; counted first, the limit would be used up
    /// by " ab c" and leave only "abc".
    /// </summary>
    [Fact]
    public void A_field_without_spaces_drops_them_as_they_are_typed_so_five_letters_still_fit()
    {
        using var ui = new UiFixture();
        var box = new NameBox(ui, maxLength: 5);
        box.Input.allowSpaces = false;
        ui.Step();
        ui.Click(new Vector2(150, 120));
        Type(ui, " ab cd efg");
        Assert.Equal("abcde", box.Input.Text);
    }

    [Fact]
    public void Control_characters_are_not_typed_and_held_backspace_repeats()
    {
        using var ui = new UiFixture();
        var box = new NameBox(ui);
        ui.Step();
        ui.Click(new Vector2(150, 120));
        Type(ui, "a\tb\u0008c\r");
        Assert.Equal("abc", box.Input.Text);
        Type(ui, "defgh");
        ui.Input.Feed.KeyDown(KeyCode.Backspace);
        // The cast gives 22, so 27 frames or 0.54 s pass: h goes on the press, g and f at about
        // 0.45 s and 0.50 s, and the next repeat would come too late.
        ui.Step((int)(0.45f / 0.02f) + 5);         // the delay, then a repeat every 0.05 s
        ui.Input.Feed.KeyUp(KeyCode.Backspace);
        ui.Step();
        Assert.Equal("abcde", box.Input.Text);
    }

    [Fact]
    public void The_caret_is_drawn_while_editing_and_blinks_in_real_time()
    {
        using var ui = new UiFixture();
        var box = new NameBox(ui);
        ui.Step();
        Assert.DoesNotContain(Caret(ui), i => true);
        ui.Click(new Vector2(150, 120));
        // With game time stopped, a blink that followed the scaled clock would freeze, and one of
        // the two checks below would fail.
        Clock.Scale = 0f;
        var visible = new List<bool>();
        for (int i = 0; i < 60; i++)
        {
            ui.Step();
            visible.Add(Caret(ui).Any());
        }
        Assert.Contains(true, visible);
        Assert.Contains(false, visible);
        // The loop may end while the caret is hidden, so this steps up to 30 more frames. The
        // query is lazy: First stops it at the first caret found.
        var caret = Caret(ui).Concat(Enumerable.Range(0, 30).SelectMany(_ => { ui.Step(); return Caret(ui); })).First();
        Assert.Same(box.Input, caret.TextInput);
        Assert.Equal(box.Shown.GetComponent<UiRect>()!.ScreenBounds, caret.Bounds);
    }

    /// <summary>
    /// The result is empty both when no field is being edited and while the blink hides the caret.
    /// </summary>
    private static List<UiDrawItem> Caret(UiFixture ui)
    {
        var list = ui.Ui.DrawList;
        var result = new List<UiDrawItem>();
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == UiDrawKind.Caret) result.Add(list[i]);
        return result;
    }
}
