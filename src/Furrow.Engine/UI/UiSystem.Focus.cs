using System.Numerics;

namespace Furrow.Engine;

// Focus navigation: arrows and the d-pad move focus to the nearest usable control, submit
// presses it, and cancel presses the on-screen cancel button or raises Cancelled.
public static partial class UiSystem
{
    /// <summary>The control that keyboard and gamepad act on.</summary>
    public static Selectable? Focused
    {
        get => S.Focused.IsAlive() ? S.Focused : null;
        set
        {
            Selectable? old = S.Focused;
            S.Focused = value;
            if (old.IsAlive())
                old.ApplyTint();
            value?.ApplyTint();
        }
    }

    /// <summary>True once the keyboard or gamepad moved focus; a pointer press hides the highlight again.</summary>
    public static bool ShowFocus { get => S.ShowFocus; private set => S.ShowFocus = value; }

    /// <summary>Escape or the gamepad's B when no cancel button is on screen.</summary>
    public static event Action? Cancelled
    {
        add => S.Cancelled += value;
        remove => S.Cancelled -= value;
    }

    private static void Navigate()
    {
        MoveDirection? dir =
            Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.GamepadDpadUp) ? MoveDirection.Up
            : Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.GamepadDpadDown) ? MoveDirection.Down
            : Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.GamepadDpadLeft) ? MoveDirection.Left
            : Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.GamepadDpadRight) ? MoveDirection.Right
            : null;
        Selectable? f = Focused;
        bool valid = f is not null && Usable(f);
        if (dir is { } d)
        {
            ShowFocus = true;
            if (!valid)
                Focused = First();
            else if (!f!.OnMove(d))
                Focused = Next(f, d) ?? f;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.GamepadA))
        {
            if (valid)
            {
                ShowFocus = true;
                Submit(f!);
            }
            else
            {
                ShowFocus = true;
                Focused = First();
            }
        }
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadB))
        {
            Button? cancel = null;
            foreach (Entry e in S.Order)
            {
                if (e.Graphic.GetComponent<Button>() is { IsCancel: true } b && Usable(b))
                    cancel = b;
            }
            if (cancel is not null)
                cancel.Press();
            else
                Safe(() => S.Cancelled?.Invoke());
        }
    }

    // Called directly: the method group as an Action would be a new delegate on every press.
    private static void Submit(Selectable s)
    {
        try
        {
            s.OnSubmit();
        }
        catch (Exception ex)
        {
            CallbackErrors.Report(s, nameof(Selectable.OnSubmit), ex);
        }
    }

    /// <summary>On screen this frame, able to act and not hidden under something drawn later (an open dialog).</summary>
    private static bool Usable(Selectable s) =>
        s.IsInteractable && s.GetComponent<RectTransform>() is { } rt && rt.LayoutStamp == S.Stamp && !Covered(s, rt.ScreenRect.Center);

    /// <summary>
    /// Whether a visible graphic drawn after the control catches pointers at its centre for some
    /// other handler (an open dialog, a lock laid over it): a press there would not reach it, so
    /// keyboard and gamepad must not either.
    /// </summary>
    private static bool Covered(Selectable s, Vector2 centre)
    {
        Transform own = s.Transform;
        int first = -1;
        for (int i = 0; i < S.Order.Count && first < 0; i++)
        {
            for (Transform? t = S.Order[i].Graphic.Transform; t is not null; t = t.Parent)
            {
                if (ReferenceEquals(t, own))
                {
                    first = i;
                    break;
                }
            }
        }
        if (first < 0)
            return false;
        for (int i = S.Order.Count - 1; i > first; i--)
        {
            Entry e = S.Order[i];
            if (!e.Graphic.RaycastTarget || e.Graphic.DrawColor.A <= 0f || !e.Rect.Contains(centre) || (e.Clipped && !e.Clip.Contains(centre)))
                continue;
            if (!ReferenceEquals(HandlerOf(e.Graphic), s))
                return true;
        }
        return false;
    }

    /// <summary>The top-left-most usable control: where focus starts.</summary>
    private static Selectable? First()
    {
        Selectable? best = null;
        foreach (Selectable s in Selectables)
        {
            if (!Usable(s))
                continue;
            if (best is null)
            {
                best = s;
                continue;
            }
            UiRect a = s.GetComponent<RectTransform>()!.ScreenRect, b = best.GetComponent<RectTransform>()!.ScreenRect;
            if (a.Y < b.Y - 1f || (MathF.Abs(a.Y - b.Y) <= 1f && a.X < b.X))
                best = s;
        }
        return best;
    }

    /// <summary>The nearest usable control in a direction, favouring ones straight ahead.</summary>
    private static Selectable? Next(Selectable from, MoveDirection d)
    {
        Vector2 c = from.GetComponent<RectTransform>()!.ScreenRect.Center;
        Vector2 dir = d switch
        {
            MoveDirection.Up => new(0, -1),
            MoveDirection.Down => new(0, 1),
            MoveDirection.Left => new(-1, 0),
            _ => new(1, 0),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in Selectables)
        {
            if (ReferenceEquals(s, from) || !Usable(s))
                continue;
            Vector2 v = s.GetComponent<RectTransform>()!.ScreenRect.Center - c;
            float along = Vector2.Dot(v, dir);
            if (along <= 1f)
                continue;
            float across = MathF.Abs((v.X * dir.Y) - (v.Y * dir.X));
            float score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        return best;
    }
}
