namespace Showroom;

/// <summary>Composition root: command line, backend, build list, run. (Being wired up.)</summary>
public static class AppMain
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("Showroom: the window host is not wired up yet");
        return 1;
    }
}
