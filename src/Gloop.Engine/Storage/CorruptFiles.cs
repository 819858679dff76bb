namespace Gloop.Engine.Storage;

/// <summary>
/// Moves an unusable file out of the way under a dated name, so nothing the player had is ever
/// deleted or overwritten and the bad file can still be looked at later.
/// </summary>
public static class CorruptFiles
{
    /// <returns>The path the file now lives at.</returns>
    public static string MoveAside(string path)
    {
        var stem = $"{path}.corrupt-{DateTime.Now:yyyyMMddHHmmss}";
        var aside = stem;
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
        {
            aside = $"{stem}-{n}";
        }

        // Without overwrite, so a name taken in the meantime fails instead of losing that file.
        File.Move(path, aside, overwrite: false);
        return aside;
    }
}
