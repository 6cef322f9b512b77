using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Fires its event on every collision with a body of the given tag.</summary>
public sealed class on_Collision_Enter : Behaviour
{
    public SceneEvent Collission_Event = new();
    public string name = "";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision is not null && string.Equals(collision.GameObject.Tag, name, StringComparison.Ordinal))
            Collission_Event.Invoke();
    }
}
