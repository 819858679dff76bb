/*
 * Reads the shell scripts under four repository folders as text, without running them, and fails
 * on a line that looks up processes by name or kills anything but a variable. Scripts supplies one
 * test case per file, chosen by IsShellScript, and the test checks that file line by line.
 */
using System.Text.RegularExpressions;
using Gloop.Tests.Window;

namespace Gloop.Tests.Tools;

/// <summary>The repository's scripts run on shared machines, where other people's programs run beside them.</summary>
public sealed class ScriptTests
{
    /// <summary>
    /// Paths are given relative to the repository root, and the test joins them to it again.
    /// Missing folders and build output under bin and obj are skipped.
    /// </summary>
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var folder in new[] { "tools", "bench", "release", ".ci" })
        {
            var root = Path.Combine(DesktopProcess.RepoRoot, folder);
            if (!Directory.Exists(root)) continue;
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
                if (!file.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && IsShellScript(file))
                    data.Add(Path.GetRelativePath(DesktopProcess.RepoRoot, file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_script_stops_only_the_processes_it_started_by_their_own_ids(string script)
    {
        var lines = File.ReadAllLines(Path.Combine(DesktopProcess.RepoRoot, script));
        // Finding a process by its name finds someone else's as readily as one's own.
        var byName = new Regex(@"\b(pgrep|pkill|killall|pidof)\b");
        // A kill takes only ids the script holds in a variable ($! kept at start), never a group or everyone.
        var kill = new Regex(@"\bkill\b(?<args>[^;&|]*)");
        foreach (var (line, number) in lines.Select((l, i) => (l, i + 1)))
        {
            var code = line.TrimStart();
            if (code.StartsWith('#')) continue;
            Assert.False(byName.IsMatch(code), $"{script}:{number} finds processes by name: {line.Trim()}");
            foreach (Match m in kill.Matches(code))
            {
                // Drops options, error redirections and "$@", leaving the targets: kill "$pid"
                // 2>/dev/null leaves "$pid". A group such as -$pid is dropped as an option,
                // leaving no target, which fails below.
                var targets = m.Groups["args"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries)
                    .Where(a => !a.StartsWith('-') && !a.StartsWith("2>") && a != "\"$@\"").ToList();
                // Accepts $pid or ${pid} in lower case, quoted or not, with a closing bracket or
                // quote after it as in a trap; kill 123 fails.
                Assert.True(targets.Count > 0 && targets.All(t => Regex.IsMatch(t, "^\"?\\$\\{?[a-z_]+\\}?\"?[\\)']*$")),
                    $"{script}:{number} kills something other than an id it kept: {line.Trim()}");
            }
        }
    }

    /// <summary>
    /// Takes a .sh ending, or a first line such as #!/bin/bash; an empty file has no first line and
    /// is refused.
    /// </summary>
    private static bool IsShellScript(string file)
    {
        if (file.EndsWith(".sh", StringComparison.Ordinal)) return true;
        using var reader = new StreamReader(file);
        var first = reader.ReadLine() ?? "";
        return first.StartsWith("#!", StringComparison.Ordinal) && first.Contains("sh");
    }
}
