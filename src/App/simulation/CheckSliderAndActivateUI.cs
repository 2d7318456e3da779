/*
 * Polls the slider on enable and on every update, and turns its normalized position into one
 * visible panel; each pass rewrites all three groups, so outside changes to them last only until
 * the next one.
 */
using Showroom.Engine;
using Showroom.Engine.Ui;

/// <summary>Shows one of three speed-range panels (low, normal, high) for where the speed slider stands.</summary>
public class CheckSliderAndActivateUI : Behaviour
{
    public enum SpeedCheckValue { None = 0, Low = 1, Normal = 2, High = 3 }

    public Slider? targetSldier;
    public CanvasGroup? lowCG, normalCG, highCG;
    /// <summary>
    /// Compared with the normalized position, not the slider's raw value; must stay below
    /// normalToHighBarrier, or Normal can never be reached.
    /// </summary>
    public float lowToNormalBarrier = 0.35f;
    public float normalToHighBarrier = 0.65f;
    public SpeedCheckValue currentState = SpeedCheckValue.None;

    protected override void OnStart()
    {
        SetCGToDeactive(lowCG);
        SetCGToDeactive(normalCG);
        SetCGToDeactive(highCG);
    }

    protected override void OnEnable() => CheckStateAndSet();
    protected override void OnUpdate() => CheckStateAndSet();

    private void CheckStateAndSet()
    {
        // Without a slider, currentState and the panels keep their last state.
        if (!targetSldier) return;
        float v = targetSldier!.NormalizedValue;
        // A barrier belongs to the range above it: by default 0.35 gives Normal and 0.65 gives
        // High.
        if (v < lowToNormalBarrier) Show(SpeedCheckValue.Low, lowCG, normalCG, highCG);
        else if (v < normalToHighBarrier) Show(SpeedCheckValue.Normal, normalCG, lowCG, highCG);
        else Show(SpeedCheckValue.High, highCG, normalCG, lowCG);
    }

    private void Show(SpeedCheckValue state, CanvasGroup? on, CanvasGroup? off1, CanvasGroup? off2)
    {
        currentState = state;
        SetCGToActive(on);
        SetCGToDeactive(off1);
        SetCGToDeactive(off2);
    }

    private static void SetCGToActive(CanvasGroup? cg)
    {
        if (!cg) return;
        cg!.Alpha = 1f; cg.Interactable = true; cg.BlocksRaycasts = true;
    }

    private static void SetCGToDeactive(CanvasGroup? cg)
    {
        if (!cg) return;
        // Alpha only hides the panel; the other two flags keep it from taking input while
        // invisible.
        cg!.Alpha = 0f; cg.Interactable = false; cg.BlocksRaycasts = false;
    }
}
