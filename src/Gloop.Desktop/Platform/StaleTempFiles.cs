using Gloop.Engine.Diagnostics;

namespace Gloop.Desktop.Platform;

/// <summary>
/// Removes the temp files a run killed mid-write leaves behind. Every file is written under a temp name
/// and only then given its real one, so a temp file is never anything the player kept.
/// </summary>
public static class StaleTempFiles
{
    public static void Remove(DebugLog log, params string[] folders)
    {
        int removed = 0;
        foreach (var folder in folders)
        {
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (var file in Directory.EnumerateFiles(folder, "*.tmp"))
                {
                    File.Delete(file);
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Log($"Could not remove unfinished temp files in {folder}: {e.Message}");
            }
        }
        if (removed > 0) log.Log($"Removed {removed} unfinished temp file{(removed == 1 ? "" : "s")} left by an earlier run");
    }
}
