/*
 * Checks PngFile against real files in a temporary folder: pixels written must come back byte for
 * byte, and plain text under a .png name must raise InvalidDataException.
 */
using Arcade.Desktop.Tests.Support;
using Arcade.Engine.Desktop;

namespace Arcade.Desktop.Tests;

public sealed class PngFileTests : IDisposable
{
    private readonly TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void Pixels_survive_a_round_trip_and_no_temporary_file_is_left()
    {
        const int w = 37, h = 11;
        var pixels = new byte[w * h * 4];
        // The i / 13 term keeps the bytes from repeating every 256: index 0 gives 0 and index 256
        // gives 19, so data read back from the wrong offset shows up.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7 + i / 13);
        string path = _home.File("p.png");
        PngFile.Write(path, w, h, pixels);
        var back = PngFile.Read(path, out int rw, out int rh);
        Assert.Equal((w, h), (rw, rh));
        Assert.Equal(pixels, back);
        Assert.Equal(["p.png"], Directory.GetFiles(_home.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_that_is_not_a_png_is_refused()
    {
        string path = _home.File("x.png");
        File.WriteAllText(path, "hello");
        Assert.Throws<InvalidDataException>(() => PngFile.Read(path, out _, out _));
    }
}
