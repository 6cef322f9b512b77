using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Lays out a field's tiles when the field is first switched on: a grid of plain child
/// objects, each with its tag, a renderer and a trigger box, as the tile workers expect.
/// </summary>
public sealed class FieldTiles : Behaviour
{
    public int Columns = 6;
    public int Rows = 8;
    public Vector2 TileSize = new(3f, 3f);
    public string TileTag = "Finish";

    /// <summary>Thickness of the drawn tile; a crop stands taller than ploughed soil.</summary>
    public float Height = 0.06f;

    public Color Color = new(0.45f, 0.3f, 0.18f);
    public TextureKind Texture = TextureKind.PlowedSoil;
    public Vector2 TextureScale = Vector2.One;

    /// <summary>Whether tiles start drawn (the manager shows and hides field tiles itself).</summary>
    public bool Drawn = true;

    public float TriggerHeight = 1.2f;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0)
            return;
        var origin = new Vector2((Columns - 1) * TileSize.X * 0.5f, (Rows - 1) * TileSize.Y * 0.5f);
        for (int c = 0; c < Columns; c++)
        {
            for (int r = 0; r < Rows; r++)
            {
                var tile = new GameObject(string.Create(CultureInfo.InvariantCulture, $"Tile{c}_{r}")) { Tag = TileTag };
                tile.Transform.SetParent(Transform, false);
                tile.Transform.LocalPosition = new Vector3((c * TileSize.X) - origin.X, Height * 0.5f, (r * TileSize.Y) - origin.Y);
                MeshRenderer mr = tile.AddComponent<MeshRenderer>();
                mr.Shape = Shape.Box;
                mr.Size = new Vector3(TileSize.X * 0.98f, Height, TileSize.Y * 0.98f);
                mr.Color = Color;
                mr.Texture = Texture;
                mr.TextureScale = TextureScale;
                mr.Enabled = Drawn;
                BoxCollider box = tile.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // A little smaller than the tile, so a worker leaves one tile before the next.
                box.Size = new Vector3(TileSize.X * 0.8f, TriggerHeight, TileSize.Y * 0.8f);
                box.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
            }
        }
    }
}
