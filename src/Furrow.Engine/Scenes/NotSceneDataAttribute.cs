namespace Furrow.Engine;

/// <summary>Keeps a public field out of scene files and out of Instantiate's copy.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class NotSceneDataAttribute : Attribute
{
}
