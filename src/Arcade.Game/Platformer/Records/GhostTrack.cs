using System.IO.Compression;

namespace Arcade.Game.Platformer.Records;

/// <summary>One run of a level, physics step by physics step: where the hero stood, which way it faced and which
/// animation state and frame it showed. Appending a step allocates nothing until the run outgrows what was set aside
/// (ten minutes of steps). Stored as text: positions in hundredths of a unit, each step as the difference to the last,
/// deflated and written in base 64, which keeps a minute's run to a few KB.</summary>
public sealed class GhostTrack
{
    private const int Format = 1;
    private const float Quantum = 100f;
    private const int InitialCapacity = 50 * 60 * 10;
    private const int MaxSteps = 50 * 60 * 60 * 2;

    private int[] _x;
    private int[] _y;
    private byte[] _state;
    private byte[] _frame;
    private bool[] _facingLeft;
    private readonly List<string> _states = new();

    /// <summary>An empty track with room for ten minutes of steps.</summary>
    public GhostTrack() : this(InitialCapacity) { }

    private GhostTrack(int capacity)
    {
        _x = new int[capacity];
        _y = new int[capacity];
        _state = new byte[capacity];
        _frame = new byte[capacity];
        _facingLeft = new bool[capacity];
    }

    /// <summary>Steps recorded.</summary>
    public int Count { get; private set; }

    /// <summary>The animation states the steps name, by their index.</summary>
    public IReadOnlyList<string> States => _states;

    /// <summary>Forgets every step (the states named stay, so a restarted run allocates nothing).</summary>
    public void Clear() => Count = 0;

    /// <summary>Appends a step; <paramref name="stateIndex"/> comes from <see cref="IndexOfState"/>. A run longer than
    /// two hours stops growing.</summary>
    public void Add(float x, float y, bool facingLeft, int stateIndex, int frame)
    {
        if (Count == _x.Length && !Grow()) return;
        int i = Count++;
        _x[i] = Quantize(x);
        _y[i] = Quantize(y);
        _facingLeft[i] = facingLeft;
        _state[i] = (byte)Math.Clamp(stateIndex, 0, 255);
        _frame[i] = (byte)Math.Clamp(frame, 0, 127);
    }

    /// <summary>The index of an animation state's name, added on first use (up to 256 names; later ones share the last).</summary>
    public int IndexOfState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i] == name) return i;
        if (_states.Count == 256) return 255;
        _states.Add(name);
        return _states.Count - 1;
    }

    /// <summary>Where the hero stood at step <paramref name="step"/>.</summary>
    public System.Numerics.Vector2 PositionAt(int step) => new(_x[step] / Quantum, _y[step] / Quantum);

    /// <summary>Whether the hero faced left at step <paramref name="step"/>.</summary>
    public bool FacingLeftAt(int step) => _facingLeft[step];

    /// <summary>The index (in <see cref="States"/>) of the animation state shown at step <paramref name="step"/>.</summary>
    public int StateAt(int step) => _state[step];

    /// <summary>The frame of that state's clip shown at step <paramref name="step"/>.</summary>
    public int FrameAt(int step) => _frame[step];

    /// <summary>A copy holding exactly the recorded steps (the recorder's own track is reused for the next run).</summary>
    public GhostTrack Copy()
    {
        var copy = new GhostTrack(Math.Max(1, Count)) { Count = Count };
        Array.Copy(_x, copy._x, Count);
        Array.Copy(_y, copy._y, Count);
        Array.Copy(_state, copy._state, Count);
        Array.Copy(_frame, copy._frame, Count);
        Array.Copy(_facingLeft, copy._facingLeft, Count);
        copy._states.AddRange(_states);
        return copy;
    }

    /// <summary>The track as text for the records file.</summary>
    public string Encode()
    {
        using var raw = new MemoryStream();
        using (var deflate = new DeflateStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(deflate))
        {
            w.Write((byte)Format);
            w.Write((byte)_states.Count);
            foreach (string s in _states) w.Write(s);
            w.Write7BitEncodedInt(Count);
            int lastX = 0, lastY = 0;
            for (int i = 0; i < Count; i++)
            {
                WriteSigned(w, _x[i] - lastX);
                WriteSigned(w, _y[i] - lastY);
                lastX = _x[i];
                lastY = _y[i];
                w.Write((byte)(_state[i]));
                w.Write((byte)((_frame[i] & 0x7f) | (_facingLeft[i] ? 0x80 : 0)));
            }
        }
        return Convert.ToBase64String(raw.GetBuffer(), 0, (int)raw.Length);
    }

    /// <summary>Reads a track written by <see cref="Encode"/>; false (and no track) for text that is not one.</summary>
    public static bool TryDecode(string text, out GhostTrack? track)
    {
        track = null;
        try
        {
            byte[] bytes = Convert.FromBase64String(text);
            using var deflate = new DeflateStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate);
            if (r.ReadByte() != Format) return false;
            int states = r.ReadByte();
            var names = new List<string>(states);
            for (int i = 0; i < states; i++) names.Add(r.ReadString());
            int count = r.Read7BitEncodedInt();
            if (count < 0 || count > MaxSteps) return false;
            var t = new GhostTrack(Math.Max(1, count)) { Count = count };
            t._states.AddRange(names);
            int x = 0, y = 0;
            for (int i = 0; i < count; i++)
            {
                x += ReadSigned(r);
                y += ReadSigned(r);
                t._x[i] = x;
                t._y[i] = y;
                int state = r.ReadByte();
                if (state >= Math.Max(1, states)) return false;
                t._state[i] = (byte)state;
                byte packed = r.ReadByte();
                t._frame[i] = (byte)(packed & 0x7f);
                t._facingLeft[i] = (packed & 0x80) != 0;
            }
            track = t;
            return true;
        }
        catch (Exception ex) when (ex is FormatException or IOException or InvalidDataException or EndOfStreamException)
        {
            return false;
        }
    }

    private bool Grow()
    {
        if (_x.Length >= MaxSteps) return false;
        int size = Math.Min(MaxSteps, _x.Length * 2);
        Array.Resize(ref _x, size);
        Array.Resize(ref _y, size);
        Array.Resize(ref _state, size);
        Array.Resize(ref _frame, size);
        Array.Resize(ref _facingLeft, size);
        return true;
    }

    // Far positions (a map of millions of units) are clamped rather than wrapped.
    private static int Quantize(float v) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * Quantum), -1e9f, 1e9f) : 0;

    private static void WriteSigned(BinaryWriter w, int v) => w.Write7BitEncodedInt((v << 1) ^ (v >> 31));

    private static int ReadSigned(BinaryReader r)
    {
        int z = r.Read7BitEncodedInt();
        return (int)((uint)z >> 1) ^ -(z & 1);
    }
}
