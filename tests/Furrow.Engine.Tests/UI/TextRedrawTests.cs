using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

/// <summary>A label keeps its layout between frames: every change must still show, exactly as a fresh label would draw it.</summary>
[Collection("Engine statics")]
public sealed class TextRedrawTests
{
    public static TheoryData<string> Changes => ["content", "same text, new string", "fade", "tagged colour", "width", "size", "wrap", "rich off", "measure"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_label_draws_what_a_fresh_one_would(string change)
    {
        using var ui = new UiFixture();
        Text kept = Label(ui, "Kept");
        kept.Content = change is "tagged colour" or "rich off" ? "Coins <color=#FF0000>12</color> left over here" : "Drive the truck up the farm road to the bay";
        List<UiCommand> before = [.. RenderWorld.BuildFrame().Ui];
        Assert.NotEmpty(before);

        Action<Text> apply = change switch
        {
            "content" => t => t.Content = "Loaded! Take the crates to the market gate",
            "same text, new string" => t => t.Content = new string(t.Content.AsSpan()),
            "fade" => t => t.Color = t.Color.WithAlpha(0.4f),
            "tagged colour" => t => t.Color = new Color(0.2f, 0.4f, 0.9f, 0.5f),
            "width" => t => t.RectTransform!.SizeDelta = new Vector2(90, 200),
            "size" => t => t.FontSize = 20f,
            "wrap" => t => t.Wrap = false,
            "rich off" => t => t.RichText = false,
            _ => _ => TextMetrics.Measure = static (s, size) => s.Length * size * 0.7f,
        };
        apply(kept);
        List<UiCommand> after = [.. RenderWorld.BuildFrame().Ui];
        if (change != "same text, new string")
            Assert.NotEqual(before, after);

        // A fresh label in the same state, drawn alone.
        kept.GameObject.SetActive(false);
        Text fresh = Label(ui, "Fresh");
        fresh.Content = kept.Content;
        fresh.Color = kept.Color;
        fresh.FontSize = kept.FontSize;
        fresh.Wrap = kept.Wrap;
        fresh.RichText = kept.RichText;
        fresh.RectTransform!.SizeDelta = kept.RectTransform!.SizeDelta;
        Assert.Equal(RenderWorld.BuildFrame().Ui, after);
    }

    private static Text Label(UiFixture ui, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(ui.CanvasObject.Transform, false);
        UiFixture.Place(go, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 200));
        Text t = go.AddComponent<Text>();
        t.FontSize = 30f;
        return t;
    }
}
