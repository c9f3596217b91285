namespace Arcade.Engine;

/// <summary>The kinds of JSON value a content file holds.</summary>
public enum NodeKind { Object, Array, String, Number, True, False, Null }
