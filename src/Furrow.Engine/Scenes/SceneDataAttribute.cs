namespace Furrow.Engine;

/// <summary>Marks a private field as scene data: set by scene files and copied by Instantiate.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SceneDataAttribute : Attribute
{
}
