using System.Numerics;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>One of the scene's shader programs and the uniforms the renderer sets on it.</summary>
internal sealed class SceneProgram : IDisposable
{
    private readonly int _locTex, _locLightDir, _locLightColor, _locAmbient, _locFogColor, _locFogRange, _locViewPos;
    private Vector4 _lastTex;
    private bool _texSet;

    public SceneProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
            Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        }
        _locTex = Raylib.GetShaderLocation(Shader, "texTransform");
        _locLightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        _locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
    }

    public Shader Shader { get; }

    /// <summary>Light and fog for one camera's view (the unlit programs have none of these).</summary>
    public void SetView(Vector3 lightDir, Vector3 lightColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 eye)
    {
        Set(_locLightDir, lightDir);
        Set(_locLightColor, lightColor);
        Set(_locAmbient, ambient);
        Set(_locFogColor, fogColor);
        if (_locFogRange >= 0)
            Raylib.SetShaderValue(Shader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Set(_locViewPos, eye);
    }

    /// <summary>Texture tiling and offset; most draws share the one before, so only changes reach the driver.</summary>
    public void SetTiling(Vector4 tex)
    {
        if (_texSet && tex == _lastTex)
            return;
        Raylib.SetShaderValue(Shader, _locTex, tex, ShaderUniformDataType.Vec4);
        _lastTex = tex;
        _texSet = true;
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0)
            Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
