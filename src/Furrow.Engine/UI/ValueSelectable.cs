using System.Numerics;

namespace Furrow.Engine;

/// <summary>A control holding a value from 0 to 1 that a pointer drags and a change event reports: sliders and scrollbars.</summary>
public abstract class ValueSelectable : Selectable
{
    public SceneEvent OnValueChanged = new();

    [SceneData]
#pragma warning disable IDE1006 // a scene-data field: its name is the key scene files store
    private float value;
#pragma warning restore IDE1006

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => value;
        set
        {
            float v = Clamp01(value);
            if (v == this.value)
                return;
            this.value = v;
            Place();
            OnValueChanged.Invoke();
            ValueChanged?.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(float v)
    {
        value = Clamp01(v);
        Place();
    }

    public override bool WantsDrag => IsInteractable;

    public override void OnDrag(PointerEventData e) => SetFromPointer(e.Position);

    protected internal override void Awake()
    {
        value = Clamp01(value);
        Place();
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>Moves the parts that show the value.</summary>
    internal abstract void Place();

    /// <summary>Sets the value from a pointer at a screen position.</summary>
    private protected abstract void SetFromPointer(Vector2 p);
}
