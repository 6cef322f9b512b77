namespace Furrow.Engine;

/// <summary>
/// A component whose scene data must hold together beyond what each field's type says (a
/// reference that must point inside its own object, say). Checked once its fields are read,
/// so such a fault is refused by loading and by the content check alike, with its location.
/// </summary>
public interface ICheckedSceneData
{
    /// <summary>What is wrong, starting with the field ("Wheels[0].Visual: ..."), or null.</summary>
    string? SceneDataFault();
}
