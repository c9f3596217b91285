using System.Numerics;
using Arcade.Engine;
using Arcade.Engine.Audio;
using Arcade.Engine.Physics3D;

namespace Arcade.Game.Tests.Shooter.Entities;

/// <summary>A fresh world stepped in fixed 0.02 s frames, with helpers to build shooter objects in code.</summary>
internal sealed class ShooterFixture : IDisposable
{
    public const float Dt = 0.02f;

    public World World { get; } = new();

    public void Dispose() => World.Dispose();

    public void Frames(int count)
    {
        for (int k = 0; k < count; k++) World.Step(Dt);
    }

    /// <summary>Runs frames until game time has passed <paramref name="time"/>.</summary>
    public void RunUntil(float time)
    {
        while (Clock.Time < time - 1e-4f) World.Step(Dt);
    }

    public void Seconds(float seconds) => RunUntil(Clock.Time + seconds);

    public IEnumerable<string> LogTexts => World.LogBook.Memory.Texts;

    /// <summary>Gives <paramref name="obj"/> an audio source with its own named clip that plays only when told.</summary>
    public static AudioSource Sound(SceneObject obj, string clipName)
    {
        var source = obj.AddComponent<AudioSource>();
        source.playOnCreation = false;
        source.clip = AudioClip.Silent(clipName, 0.1f);
        return source;
    }

    /// <summary>How many times the clip named <paramref name="clipName"/> started playing.</summary>
    public int Played(string clipName) => ((HeadlessAudioBackend)AudioSystem.Of(World).Backend).Count(AudioEventKind.Play, clipName);

    public static SceneObject Object(string name, Vector3 position, string tag = "Untagged")
    {
        var obj = SceneObject.Create(name);
        obj.Tag = tag;
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>An object with a rigid body and, when <paramref name="radius"/> is positive, a sphere trigger.</summary>
    public static RigidBody3D Body(string name, Vector3 position, string tag = "Untagged", float radius = 0f)
    {
        var obj = Object(name, position, tag);
        var body = obj.AddComponent<RigidBody3D>();
        if (radius > 0f)
        {
            var sphere = obj.AddComponent<SphereCollider3D>();
            sphere.radius = radius;
            sphere.isTrigger = true;
        }
        return body;
    }

    /// <summary>A stored template (never runs) with the given tag.</summary>
    public static SceneObject Template(string name, string tag = "Untagged")
    {
        var t = new SceneObject(name) { Tag = tag };
        return t;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
}
