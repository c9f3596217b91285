using System.Reflection;

namespace Arcade.Kits.Timeline;

/// <summary>A record's field that names a scene object by path; the director fills it when it binds its tracks.</summary>
public sealed record TimelineReference(PlayableBehaviour Behaviour, FieldInfo Field, string Path, string Where);
