namespace Furrow.Engine;

/// <summary>Small procedural textures a material can carry.</summary>
public enum TextureKind
{
    None,
    SoilFurrows,
    PlowedSoil,
    Wheat,
    Grass,
    Checker,
    Planks,
    Road,
}
