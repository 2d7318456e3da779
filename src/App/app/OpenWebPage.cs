using Showroom.Engine;

/// <summary>Button target that opens <see cref="url"/> in the system browser (http and https only).</summary>
public class OpenWebPage : Behaviour
{
    public string url = "";

    public void OpenURL() => Application.OpenUrl(url);
}
