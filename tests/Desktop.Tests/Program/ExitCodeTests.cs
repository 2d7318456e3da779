/*
 * Runs the whole program in-process once per command line in Cases and checks its exit code and
 * what it wrote to standard error. ProgramRun redirects that stream and the state folder for the
 * length of one case and restores both when disposed.
 */
using Xunit;

namespace Showroom.Desktop.Tests.Program;

/// <summary>The program's exit codes and messages for the command lines people actually type wrong.</summary>
[Collection("window")]
public class ExitCodeTests
{
    /// <summary>
    /// Arguments, exit code, and a fragment the error output must contain, or null to leave the
    /// message unchecked. The rows expect 2 for a command line that is refused, 4 for a scene that
    /// does not exist and 0 for a normal run.
    /// </summary>
    public static TheoryData<string, int, string?> Cases => new()
    {
        { "--bogus", 2, "--bogus" },
        { "--frames abc --headless", 2, "--frames needs a whole number" },
        { "--headless --frames", 2, "--frames" },
        { "--frames --headless", 2, "--frames needs a number" },
        { "--frames -3 --headless", 2, "--frames" },
        { "--width 100 --headless --frames 1", 2, "--width needs a whole number from 320" },
        { "--height 99999999999 --headless --frames 1", 2, "--height" },
        { "--log-level loud --headless", 2, "--log-level must be info, warning or error, got 'loud'" },
        { "--ar-availability maybe --headless", 2, "--ar-availability must be" },
        { "--headless --frames 1 --screenshot shot.png", 2, "cannot be used with --headless" },
        { "--frames 0 --screenshot shot.png", 2, "at least one frame" },
        { "--screenshot shot.png", 2, "needs --frames" },
        { "--scene Nowhere --headless --frames 1", 4, null },
        { "--scene 3D --headless --frames 2", 0, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void CommandLinesGiveTheirExitCodeAndAPlainMessage(string args, int expected, string? message)
    {
        using var run = new ProgramRun();
        // Splits at every space, so a row cannot hold an argument that itself contains one.
        int code = run.Run(args.Split(' '));
        Assert.Equal(expected, code);
        if (message is not null) Assert.Contains(message, run.Errors);
        // Messages are for people: no type names from the parser.
        Assert.DoesNotContain("System.", run.Errors);
        // A number parser's exception text can name its type, as an overflow such as 99999999999
        // may do; such text must not reach the user.
        Assert.DoesNotContain("Int32", run.Errors);
    }
}
