namespace Showroom.Engine;

/// <summary>
/// What the small files the app keeps for the user (settings, the analytics queue) need beyond the safe
/// reads of <see cref="DataFile"/> and the atomic writes of <see cref="AtomicFile"/>: a file that cannot be
/// used is kept aside under a fresh name, never overwritten or deleted.
/// </summary>
internal static class UserFile
{
    /// <summary>
    /// Moves a broken file aside under <c>name.bad</c>, or <c>name.bad.1</c>, <c>.2</c>... when that is
    /// taken: an earlier kept copy is never overwritten. Returns the new path, or null with the reason.
    /// </summary>
    public static string? KeepAside(string path, out string? error)
    {
        error = null;
        for (int i = 0; i < 1000; i++)
        {
            string target = i == 0 ? path + ".bad" : $"{path}.bad.{i}";
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
            {
                // taken between the test and the move: try the next name
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
                return null;
            }
        }
        error = "every name up to .bad.999 is taken";
        return null;
    }
}
