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

    /// <summary>How a tile is drawn: a plain slab, or rows of cotton plants that leave bare stalks when picked.</summary>
    public TileLook Look = TileLook.Slab;

    /// <summary>Plant rows across a tile (cotton look); they run along the tile's depth.</summary>
    public int PlantRows = 3;

    protected override void Awake()
    {
        if (Transform.ChildCount > 0)
            return;
        // One mesh for every tile of the field: the batcher merges them, so plants cost no extra draws.
        Mesh? plants = Look == TileLook.Cotton ? CropModels.CottonPlants(TileSize, Height, PlantRows) : null;
        Mesh? stalks = Look == TileLook.Cotton ? CropModels.CottonStalks(TileSize, Height, PlantRows) : null;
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
                if (plants is not null)
                {
                    mr.CustomMesh = plants;
                    mr.Color = Color.White;
                    mr.Texture = TextureKind.None;
                    // What a picked tile leaves: stalks on the ridges, hidden among the leaves until then.
                    var bare = new GameObject("Stalks");
                    bare.Transform.SetParent(tile.Transform, false);
                    MeshRenderer sr = bare.AddComponent<MeshRenderer>();
                    sr.CustomMesh = stalks;
                    sr.Color = Color.White;
                    sr.Enabled = Drawn;
                }
                BoxCollider box = tile.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // A little smaller than the tile, so a worker leaves one tile before the next.
                box.Size = new Vector3(TileSize.X * 0.8f, TriggerHeight, TileSize.Y * 0.8f);
                box.Center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
            }
        }
    }
}

/// <summary>How a field's tiles are drawn.</summary>
public enum TileLook
{
    Slab = 0,
    Cotton = 1,
}
