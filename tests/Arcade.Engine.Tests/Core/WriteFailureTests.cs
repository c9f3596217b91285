using Arcade.Engine.Input;
using Arcade.Engine.Replay;

namespace Arcade.Engine.Tests.Core;

/// <summary>A full disk while the game runs and as it closes: the log and the recording stop with at most one
/// warning, and nothing throws.</summary>
public class WriteFailureTests
{
    // A file on a disk with room for only a few more bytes: past them every write and flush is refused.
    private sealed class FullDiskStream(int room = 0) : Stream
    {
        private int _room = room;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        public override void Flush()
        {
            if (_room < 0) throw new IOException("No space left on device");
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            _room -= count;
            if (_room < 0) throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_takes_no_more_lines_and_closes_without_throwing()
    {
        var sink = FileLogSink.Over(new FullDiskStream(), "arcade.log");
        sink.Write(new LogLine(LogLevel.Warning, "Could not write the save file"));
        sink.Write(new LogLine(LogLevel.Info, "Quit requested"));
        sink.Dispose();
    }

    [Fact]
    public void A_recording_on_a_full_disk_stops_with_one_warning_and_the_run_ends_cleanly()
    {
        using var world = new World();
        var recorder = new InputRecorder(new StreamWriter(new FullDiskStream(room: 4096), bufferSize: 256), null, ownsWriter: true);
        for (int frame = 0; frame < 200; frame++)
        {
            recorder.BeginFrame(1f / 60f);
            recorder.Write(InputEvent.Key(KeyCode.Space, frame % 2 == 0), frame / 60.0, frame + 1);
            recorder.EndFrame();
            recorder.AfterFrame(world);
        }
        recorder.Finish(world);
        recorder.Dispose();

        Assert.True(recorder.Failed);
        Assert.Single(world.LogBook.Memory.OfLevel(LogLevel.Warning), l => l.Text.Contains("recording", StringComparison.Ordinal));
    }
}
