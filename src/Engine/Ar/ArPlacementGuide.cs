namespace Showroom.Engine.Ar;

/// <summary>
/// Sample guidance flow for placing content: shows find-a-plane until the first plane is detected, then
/// tap-to-place until something is placed (<see cref="ArTapToPlace.ObjectPlaced"/>), then fades the hint
/// off. When every plane is lost again before anything was placed (a session reset), it starts over.
/// </summary>
public sealed class ArPlacementGuide : Behaviour
{
    public ArOnboardingAnimation? onboarding;
    public ArPlaneManager? planeManager;

    private enum Step { FindPlane, TapToPlace, Done }
    private Step _step;
    private bool _placed;
    private Action? _onPlaced;

    protected internal override void OnEnable()
    {
        _onPlaced ??= OnPlaced;
        ArTapToPlace.ObjectPlaced += _onPlaced;
    }

    protected internal override void OnDisable()
    {
        if (_onPlaced is not null) ArTapToPlace.ObjectPlaced -= _onPlaced;
    }

    protected internal override void OnStart()
    {
        if (!onboarding) onboarding = FindFirstObjectByType<ArOnboardingAnimation>();
        if (!planeManager) planeManager = FindFirstObjectByType<ArPlaneManager>();
        _step = Step.FindPlane;
        if (onboarding) onboarding!.ShowFindAPlane();
    }

    private void OnPlaced() => _placed = true;

    protected internal override void OnUpdate()
    {
        if (!onboarding) return;
        int planes = planeManager ? planeManager!.Trackables.Count : 0;
        switch (_step)
        {
            case Step.FindPlane when _placed:
            case Step.TapToPlace when _placed:
                onboarding!.FadeOffCurrentUI();
                _step = Step.Done;
                break;
            case Step.FindPlane when planes > 0:
                onboarding!.ShowTapToPlace();
                _step = Step.TapToPlace;
                break;
            case Step.TapToPlace when planes == 0:
                onboarding!.ShowFindAPlane();
                _step = Step.FindPlane;
                break;
        }
    }
}
