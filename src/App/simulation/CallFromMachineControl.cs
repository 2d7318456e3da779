using Showroom.Engine;

/// <summary>Lets a control elsewhere in the scene show the machine's inner material.</summary>
public class CallFromMachineControl : Behaviour
{
    public void ShowMachineInside()
    {
        var control = MachineControlScript.Instance;
        if (control) control!.ShowMachineInside();
    }
}
