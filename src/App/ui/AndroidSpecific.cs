using Showroom.Engine;

/// <summary>Two callback lists for controls of the mobile build, fired by the methods bound to them.</summary>
public class AndroidSpecific : Behaviour
{
    public CallbackList OnEvent = new();
    public CallbackList OffEvent = new();

    public void InvokeOnEventAndroid() => OnEvent?.Invoke();
    public void InvokeOffEventAndroid() => OffEvent?.Invoke();
}
