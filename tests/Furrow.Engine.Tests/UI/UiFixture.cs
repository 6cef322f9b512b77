using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>A fresh engine with one canvas; helpers to add elements and drive the pointer frame by frame.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        CanvasObject = new GameObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public static RectTransform Place(GameObject go, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        RectTransform rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A button centred at a canvas position (canvas units from the centre), with an image to hit.</summary>
    public Button AddButton(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? CanvasObject.Transform, false);
        Place(go, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), pos, size);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>One frame with the mouse at a screen point, held or not.</summary>
    public void Mouse(Vector2 screen, bool down)
    {
        Input.MousePosition = screen;
        Input.SetKey(KeyCode.Mouse0, down);
        Host.Step();
    }

    public void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
