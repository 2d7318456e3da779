using Showroom.Engine;
using static ViewManager;

/// <summary>
/// A listener of view changes for scene data: it fires <see cref="OnStatusActive"/> when the new view is
/// one of <see cref="checkedStatus"/> and <see cref="OnStatusDeActive"/> otherwise (to show and hide UI per
/// view). It follows the view manager of the scenes loaded, registering again after each scene load.
/// </summary>
public class OnViewStatusChanged : Behaviour
{
    public ViewStatus[] checkedStatus = System.Array.Empty<ViewStatus>();
    public CallbackList OnStatusActive = new();
    public CallbackList OnStatusDeActive = new();

    private Action<ViewStatus>? _handler;
    private Action<Scene, LoadSceneMode>? _sceneLoaded;
    private readonly List<ViewManager> _registeredWith = new();

    protected override void OnStart()
    {
        _handler ??= CheckStateWhenChanged;
        var vm = ViewManager.Instance;
        if (vm)
        {
            Register(vm!);
            CheckStateWhenChanged(vm!.currentView);
        }
        _sceneLoaded ??= SceneChanged;
        SceneManager.SceneLoaded += _sceneLoaded;
    }

    protected override void OnEnable()
    {
        var vm = ViewManager.Instance;
        if (vm) CheckStateWhenChanged(vm!.currentView);
    }

    private void SceneChanged(Scene loadedScene, LoadSceneMode sceneMode)
    {
        var vm = ViewManager.Instance;
        if (vm) Register(vm!);
    }

    private void Register(ViewManager vm)
    {
        _handler ??= CheckStateWhenChanged;
        vm.ViewChangedAction += _handler;
        _registeredWith.Add(vm);
    }

    public void CheckStateWhenChanged(ViewStatus newStatus)
    {
        if (System.Array.IndexOf(checkedStatus, newStatus) >= 0)
        {
            Log.Info(string.Format("Change view to {0}", newStatus));
            OnStatusActive.Invoke();
        }
        else OnStatusDeActive.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_sceneLoaded is not null) SceneManager.SceneLoaded -= _sceneLoaded;
        foreach (var vm in _registeredWith) if (vm && _handler is not null) vm.ViewChangedAction -= _handler;
        _registeredWith.Clear();
    }
}
