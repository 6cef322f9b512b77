namespace Furrow.Engine;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of the light's settings.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps what earlier cameras drew, clearing depth only.</summary>
    DepthOnly,
}
