/*
 * Registers a fixed set of named materials, each pairing a tint with a texture kind, through one
 * helper that passes RenderAssets a factory.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The ground and building materials scene files name as "material:Soil" and so on.</summary>
public static class MaterialPresets
{
    public static void Register()
    {
        Add("Soil", new Color(0.45f, 0.32f, 0.2f), TextureKind.SoilFurrows);
        Add("PlowedSoil", new Color(0.38f, 0.26f, 0.16f), TextureKind.PlowedSoil);
        Add("Wheat", new Color(0.93f, 0.8f, 0.4f), TextureKind.Wheat);
        Add("Grass", new Color(0.35f, 0.62f, 0.28f), TextureKind.Grass);
        Add("Checker", Color.White, TextureKind.Checker);
        Add("Road", new Color(0.35f, 0.35f, 0.37f), TextureKind.Road);
        Add("Planks", new Color(0.6f, 0.45f, 0.3f), TextureKind.Planks);
    }

    /// <summary>
    /// The name serves as both lookup key and the material's own name; each factory call makes a
    /// new Material.
    /// </summary>
    private static void Add(string name, Color color, TextureKind texture) =>
        RenderAssets.AddMaterial(name, () => new Material(name, color, texture));
}
