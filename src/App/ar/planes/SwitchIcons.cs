using Showroom.Engine;

/// <summary>The icon pair of the on-screen switches of room mode, plane selection and hotspots.</summary>
public static class SwitchIcons
{
    /// <summary><paramref name="inActiveIcon"/> shows exactly when <paramref name="active"/> is false, <paramref name="activeIcon"/> when it is true.</summary>
    public static void Show(SceneObject? inActiveIcon, SceneObject? activeIcon, bool active)
    {
        if (inActiveIcon) inActiveIcon!.SetActive(!active);
        if (activeIcon) activeIcon!.SetActive(active);
    }
}
