namespace Arcade.Engine.Physics3D;

/// <summary>Two overlapping colliders, <see cref="A"/> the one registered first, with the ids they had then.</summary>
internal struct ContactPair3D
{
    public Collider3D A, B;
    public uint IdA, IdB;
    public bool Trigger;
    public ContactEventKind3D Kind; // for events only

    public readonly ulong Key => ((ulong)IdA << 32) | IdB;

    /// <summary>True while both colliders are still in the world under the registration that made this contact.</summary>
    public readonly bool BothPresent => A._id == IdA && B._id == IdB;
}
