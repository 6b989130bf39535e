namespace Spokes.Platform;

/// <summary>
/// Marks a plain record class (an arm, a camera target, a sound entry) that a copied component
/// owns: instantiating copies it by value instead of sharing it.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class SceneRecordAttribute : Attribute;

/// <summary>Marks run-time state that a copy does not take over: the copy keeps its own constructor value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute;
