namespace Showroom.Desktop.Tests.Program;

/// <summary>
/// Runs the program in this process with its own state folder (log, settings) and captures what it
/// writes to standard error.
/// </summary>
public sealed class ProgramRun : IDisposable
{
    private readonly StringWriter _errors = new();
    private readonly TextWriter _oldError = Console.Error;
    private readonly string? _oldState = Environment.GetEnvironmentVariable("SHOWROOM_STATE_DIR");

    public string StateFolder { get; } = Directory.CreateTempSubdirectory("showroom-run-").FullName;
    public string Errors => _errors.ToString();

    public ProgramRun()
    {
        Environment.SetEnvironmentVariable("SHOWROOM_STATE_DIR", StateFolder);
        Console.SetError(_errors);
    }

    public int Run(params string[] args) => Showroom.AppMain.Run(args);

    public void Dispose()
    {
        Console.SetError(_oldError);
        Environment.SetEnvironmentVariable("SHOWROOM_STATE_DIR", _oldState);
        try { Directory.Delete(StateFolder, recursive: true); } catch (IOException) { }
    }
}
