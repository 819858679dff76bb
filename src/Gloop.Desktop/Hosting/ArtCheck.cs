using Gloop.Engine.Scenes;

namespace Gloop.Desktop.Hosting;

/// <summary>
/// Reads every drawing the game ships once at start, on a worker. The scenes' own drawings are read
/// when each scene is built; this also finds the ones code shows (the fingertip, the demo video, the
/// crossed camera), which would otherwise first be read when they are drawn.
/// </summary>
public static class ArtCheck
{
    /// <exception cref="SetupException">A drawing is broken; the message names it.</exception>
    public static void ReadAll(ArtCatalog art)
    {
        if (!Directory.Exists(art.Root)) throw new SetupException($"the art folder {art.Root} is missing");
        foreach (var file in Directory.EnumerateFiles(art.Root, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var artPath = Path.GetRelativePath(art.Root, file).Replace(Path.DirectorySeparatorChar, '/');
            try
            {
                art.Get(artPath);
            }
            catch (FormatException e)
            {
                throw new SetupException(e.Message);
            }
        }
    }
}
