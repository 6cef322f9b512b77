namespace Furrow.Engine;

/// <summary>A scene-data value that knows how to copy itself for Instantiate.</summary>
public interface ICloneWithMap
{
    object CloneWith(CloneMap map);
}
