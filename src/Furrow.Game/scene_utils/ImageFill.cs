/*
 * Moves an image's fill up and down between 0 and 1, with isFill holding the current direction
 * between frames.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Fills an image and empties it again, over and over, on real time.</summary>
public sealed class ImageFill : Behaviour
{
    public Image? fillImage;
    public float fillValue = 0.5f;
    public float fillSpeed = 1f;
    private bool isFill = true;

    protected override void OnEnable() => fillImage ??= GetComponent<Image>();

    protected override void Update()
    {
        if (fillImage is null)
            return;
        float f = fillImage.FillAmount;
        // With the defaults, 0.5 * 1 gives half the image per second, so two seconds to fill and
        // two to empty.
        float step = fillValue * fillSpeed * Time.UnscaledDeltaTime;
        if (f < 1f && isFill)
        {
            fillImage.FillAmount = f + step;
            // The value is read back after the write, and the direction turns only when it reads
            // exactly 1, or exactly 0 on the way down.
            if (fillImage.FillAmount == 1f)
                isFill = false;
        }
        else if (f > 0f && !isFill)
        {
            fillImage.FillAmount = f - step;
            if (fillImage.FillAmount == 0f)
                isFill = true;
        }
    }
}
