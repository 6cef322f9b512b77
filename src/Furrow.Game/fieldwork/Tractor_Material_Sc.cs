using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Paints the tractor in the colour variant chosen in the menu, once per scene.</summary>
public sealed class Tractor_Material_Sc : Behaviour
{
    /// <summary>One material per colour variant, indexed like <see cref="MainMenu_Manager.player_No"/>.</summary>
    public Material?[] Colour = [];
    public MeshRenderer? Tractor_Renderer;

    /// <summary>The other painted panels (bonnet, guards, cab trim), given the same material.</summary>
    public MeshRenderer?[] Body_Renderers = [];

    protected override void Start()
    {
        int variant = MainMenu_Manager.player_No;
        // A variant without a material keeps the model's own paint rather than failing the scene.
        Material? paint = variant >= 0 && variant < Colour.Length ? Colour[variant] : null;
        if (paint is not null)
        {
            Paint(Tractor_Renderer, paint);
            foreach (MeshRenderer? r in Body_Renderers)
                Paint(r, paint);
        }
        Log.Info("currentplayer" + variant.ToString(CultureInfo.InvariantCulture));
    }

    private static void Paint(MeshRenderer? r, Material paint)
    {
        if (r.IsAlive())
            r.SharedMaterial = paint;
    }
}
