using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The full-screen map: opened and closed with the map control (M or the gamepad's view button unless
/// rebound) or the map button (Escape closes it through its cancel button). It opens over the player, pans by dragging or with the
/// movement keys and stick, and holds the game still while it is open. Its hint names the keys bound now.
/// </summary>
public sealed class BigMap : Behaviour
{
    public GameObject? Panel;
    public Camera? View;
    /// <summary>The image that shows the big map camera's texture.</summary>
    public Image? Display;
    public MinimapRenderer? Map;
    /// <summary>The line under the map that tells how to pan and close it.</summary>
    public Text? Hint;
    /// <summary>World units per second when panned with keys or stick.</summary>
    public float PanSpeed = 90f;
    public float ViewHeight = 150f;

    private static readonly ControlAction s_map = ControlBindings.Find("Map")!;

    private float _timeScaleBefore = 1f;
    private int _hintVersion = -1;
    private bool _hintPad;

    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        Panel?.SetActive(false);
        View?.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The input layer routes the map control's bound keys onto its default ones.
        // Not over the pause panel (and its settings), nor with a key being rebound.
        bool held = ControlsPage.Listening || GamePlay_UiManager.instance?.PausePanel?.ActiveInHierarchy == true;
        if (!held && (Input.GetKeyDown(s_map.Key) || Input.GetKeyDown(s_map.Pad)))
            Toggle();
        if (!IsOpen)
            return;
        if (ControlBindings.Version != _hintVersion || KeyPrompt.UsingPad != _hintPad)
            ShowHint();
        if (View is null)
            return;
        float x = Input.GetAxis(Input.Horizontal), y = Input.GetAxis(Input.Vertical);
        if (x != 0f || y != 0f)
            View.Transform.Position += new Vector3(x, 0f, y) * (PanSpeed * Time.UnscaledDeltaTime);
    }

    /// <summary>What the hint reads with the keyboard or the gamepad.</summary>
    public static string HintText(bool pad)
    {
        KeyCode k = ControlBindings.Get(s_map, pad);
        string close = k == KeyCode.None ? "" : ControlsPage.KeyText(k) + " or ";
        return pad
            ? $"Drag the map or use the stick to look around. {close}Pad B closes it."
            : $"Drag the map or use the arrow keys to look around. {close}Escape closes it.";
    }

    private void ShowHint()
    {
        _hintVersion = ControlBindings.Version;
        _hintPad = KeyPrompt.UsingPad;
        Hint?.Content = HintText(_hintPad);
    }

    public void Toggle()
    {
        if (IsOpen)
            Close();
        else
            Open();
    }

    public void Open()
    {
        if (IsOpen)
            return;
        IsOpen = true;
        Panel?.SetActive(true);
        ShowHint();
        if (View is not null)
        {
            View.GameObject.SetActive(true);
            if (Display is not null && View.TargetTexture is { } t)
                Display.Texture = t;
            Vector3 p = Map?.CameraToShow is { } shown && shown.IsAlive() ? shown.Transform.Position : View.Transform.Position;
            View.Orthographic = true;
            View.Transform.SetPositionAndRotation(new Vector3(p.X, ViewHeight, p.Z), Rotations.Euler(90f, 0f, 0f));
            // Icons keep the size they have on the corner map, whatever ground this map takes in.
            float corner = Map?.CameraToShow is { } c && c.IsAlive() ? c.Size : Map?.View?.OrthographicSize ?? 0f;
            Minimap.IconScale = corner > 0f ? View.OrthographicSize / corner : 1f;
        }
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    public void Close()
    {
        if (!IsOpen)
            return;
        IsOpen = false;
        Panel?.SetActive(false);
        View?.GameObject.SetActive(false);
        Minimap.IconScale = 1f;
        Time.TimeScale = _timeScaleBefore;
    }

    protected override void OnDisable()
    {
        if (IsOpen)
            Close();
    }
}
