using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Scrolls the main texture of its renderer (water, belts). The offset follows the game clock,
/// so every mover of the same speed stays in phase and a paused game stands still.
/// </summary>
public sealed class TextureMoverScript : Behaviour
{
    /// <summary>Scrolls the other way.</summary>
    public bool Forward;

    /// <summary>Texture offset units per second of game time.</summary>
    public float scrollSpeed = 0.5f;

    private MeshRenderer? rend;

    protected override void Start()
    {
        if (Forward)
            scrollSpeed = -scrollSpeed;
        rend = GetComponent<MeshRenderer>();
        // A texture that changes every frame would rebuild a static batch every frame.
        rend?.MarkDynamic();
    }

    protected override void Update()
    {
        if (!rend.IsAlive())
            return;
        rend.Material.SetTextureOffset(Material.MainTex, new Vector2(Time.Elapsed * scrollSpeed, 0f));
    }
}
