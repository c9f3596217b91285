/*
 * Checks small building blocks of the engine: float comparison, Euler angles, parenting, seeded
 * random numbers and the opening of addresses. The tests do not depend on each other; those that
 * need a World create their own and dispose it at the end. The address tests put a
 * RecordingUrlOpener into the world, so that requests can be counted. App.ContentRoot is static,
 * so the test that changes it puts the old value back.
 */
using System.Numerics;
using Arcade.Engine;

namespace Arcade.Engine.Tests.Core;

public class BasicsTests
{
    /// <summary>
    /// Near zero the limit lies between seven and eight times the smallest positive float (about
    /// 1.4e-45): 9.8e-45 passes and 1.13e-44 does not. For larger values it grows with them, so a
    /// difference of 0.5 is accepted at 1000000 while 0.0001 is refused at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1e-45f, 0f, true)]
    [InlineData(9.8e-45f, 0f, true)]
    [InlineData(1.13e-44f, 0f, false)]
    [InlineData(1e-7f, 0f, false)]
    [InlineData(1000000f, 1000000.5f, true)]
    [InlineData(1f, 1.0001f, false)]
    public void Approximate_equality_accepts_only_tiny_magnitudes_as_zero(float a, float b, bool equal)
        => Assert.Equal(equal, FloatMath.Approximately(a, b));

    /// <summary>
    /// Forward is +Z: 90 about Y turns it to +X, and 90 about X turns it down to -Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_angles_turn_forward_as_the_game_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(x, y, z));
        Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), forward) < 1e-5f, forward.ToString());
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 5)]
    [InlineData(0, 270, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Assert.True(Rotations.Angle(Rotations.FromEuler(x, y, z), Rotations.FromEuler(back)) < 0.01f, back.ToString());
        // Comparing the rotations alone would also accept other angles for the same turn, such as
        // -10 for 350, so the three angles are compared as well.
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        using var world = new World();
        var parent = SceneObject.Create("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = SceneObject.Create("c");
        child.Transform.Position = new Vector3(1, 1, 1);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), child.Transform.Position) < 1e-5f);
        // The local position is (world - parent position) / parent scale: (1 - 10) / 2 = -4.5 and
        // 1 / 2 = 0.5.
        Assert.Equal(new Vector3(-4.5f, 0.5f, 0.5f), child.Transform.LocalPosition);

        // Without keepWorld the local values stay, and with no parent they become the world
        // position.
        child.Transform.SetParent(null, keepWorld: false);
        Assert.Equal(new Vector3(-4.5f, 0.5f, 0.5f), child.Transform.Position);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(parent.Transform));
    }

    [Fact]
    public void The_random_source_repeats_with_its_seed_and_includes_both_ends()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = a.Range(-2, 2);
            Assert.Equal(v, b.Range(-2, 2));
            seen.Add(v);
            float f = a.Range(1.5f, 2.5f);
            // b makes the same draws and drops the results; leaving one out would put the two
            // generators out of step.
            b.Range(1.5f, 2.5f);
            Assert.InRange(f, 1.5f, 2.5f);
            Assert.True(a.InsideUnitSphere().Length() <= 1f);
            b.InsideUnitSphere();
        }
        Assert.Equal(new[] { -2, -1, 0, 1, 2 }, seen.OrderBy(v => v));
    }

    [Theory]
    [InlineData("https://example.org/arcade", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org", false)]
    [InlineData("https://exa mple.org\n", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? address, bool opened)
    {
        using var world = new World();
        var opener = new RecordingUrlOpener();
        world.UrlOpener = opener;
        Assert.Equal(opened, App.OpenUrl(address));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        // A refusal must leave exactly one warning, for null and empty input too.
        if (!opened) Assert.Single(world.LogBook.Memory.OfLevel(LogLevel.Warning));
    }

    [Theory]
    [InlineData("web/page.html", true)]
    [InlineData("web/missing.html", false)]
    [InlineData("../outside.html", false)]
    [InlineData("web/../../outside.html", false)]
    public void Bundled_pages_open_only_from_inside_the_content_folder(string address, bool opened)
    {
        string root = Path.Combine(Path.GetTempPath(), "arcade-bundled-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content", "web"));
        File.WriteAllText(Path.Combine(root, "content", "web", "page.html"), "<p>hi</p>");
        // This file exists, so the rows with ../ are refused for where it lies and not because it
        // is missing: content/web/../../outside.html leads here.
        File.WriteAllText(Path.Combine(root, "outside.html"), "<p>no</p>");
        string? before = App.ContentRoot;
        try
        {
            App.ContentRoot = Path.Combine(root, "content");
            using var world = new World();
            var opener = new RecordingUrlOpener();
            world.UrlOpener = opener;
            Assert.Equal(opened, App.OpenUrl(address));
            if (opened) Assert.True(Assert.Single(opener.Opened).IsFile);
        }
        finally
        {
            // Runs even when an assertion fails; otherwise later tests would keep a content root
            // that has been deleted.
            App.ContentRoot = before;
            Directory.Delete(root, recursive: true);
        }
    }
}
