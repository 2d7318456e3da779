using System.Numerics;
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>
/// Slides a panel between two anchored positions (<see cref="minValue"/> and <see cref="maxValue"/>) in
/// <see cref="lerpSeconds"/> of real time, so it also slides while the simulation is paused, and fires the
/// arrival list in the frame after it reached its end. A slide always completes: a request while one runs
/// is ignored. The slide is horizontal (anchored x); with <see cref="slideVertically"/> it moves anchored y
/// instead (sheets that come up from the bottom of the screen).
/// </summary>
public class AnimateRectTransformTo : Behaviour
{
    /// <summary>Anchored x (or y) at the min end.</summary>
    public float minValue;
    /// <summary>Anchored x (or y) at the max end.</summary>
    public float maxValue;
    /// <summary>Real seconds of a slide from one end to the other.</summary>
    public float lerpSeconds = 1.0f;
    /// <summary>The end the panel goes to; also the end it takes on creation.</summary>
    public bool shouldBeMin;
    public CallbackList AtMinEvent = new();
    public CallbackList AtMaxEvent = new();
    /// <summary>Where the panel is between the ends: 0 at min, 1 at max.</summary>
    public float lerpValue;
    /// <summary>The anchored position now applied.</summary>
    public float rectTransformValue;
    public RectTransform? attachedRT;
    /// <summary>Whether a slide is running.</summary>
    public bool makeTransition;
    /// <summary>Slides anchored y instead of x.</summary>
    public bool slideVertically;

    /// <summary>Chooses the end without starting a slide (and, before creation, the end taken on creation).</summary>
    public bool GoToMin { set => shouldBeMin = value; }

    /// <summary>Whether the panel rests at the min end (no slide running).</summary>
    public bool IsAtMin => !makeTransition && lerpValue <= 0f;
    /// <summary>Whether the panel rests at the max end (no slide running).</summary>
    public bool IsAtMax => !makeTransition && lerpValue >= 1f;

    protected override void OnCreate()
    {
        attachedRT = Transform as RectTransform;
        lerpValue = shouldBeMin ? 0f : 1f;
        Apply();
    }

    /// <summary>Starts a slide to the min end (nothing while a slide runs).</summary>
    public void LeadSceneAtMin()
    {
        if (makeTransition) return;
        shouldBeMin = true;
        makeTransition = true;
    }

    /// <summary>Starts a slide to the max end (nothing while a slide runs).</summary>
    public void LeadSceneAtMax()
    {
        if (makeTransition) return;
        shouldBeMin = false;
        makeTransition = true;
    }

    /// <summary>Puts the panel at the current end at once (a new layout moved the ends).</summary>
    public void Snap()
    {
        lerpValue = Math.Clamp(lerpValue, 0f, 1f);
        Apply();
    }

    protected override void OnUpdate()
    {
        if (!makeTransition) return;
        float t = Time.UnscaledDeltaTime;
        float step = lerpSeconds > 0f ? t / lerpSeconds : 1f;
        if (shouldBeMin)
        {
            if (lerpValue > 0f) { lerpValue -= step; Apply(); return; }
            lerpValue = 0f; Apply();
            makeTransition = false;
            AtMinEvent?.Invoke();
        }
        else
        {
            if (lerpValue < 1f) { lerpValue += step; Apply(); return; }
            lerpValue = 1f; Apply();
            makeTransition = false;
            AtMaxEvent?.Invoke();
        }
    }

    private void Apply()
    {
        lerpValue = Math.Clamp(lerpValue, 0f, 1f);
        rectTransformValue = minValue + (maxValue - minValue) * lerpValue;
        if (!attachedRT) return;
        var p = attachedRT!.AnchoredPosition;
        attachedRT.AnchoredPosition = slideVertically ? new Vector2(p.X, rectTransformValue) : new Vector2(rectTransformValue, p.Y);
    }
}
