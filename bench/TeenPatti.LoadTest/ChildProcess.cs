using System.Diagnostics;

namespace TeenPatti.LoadTest;

/// <summary>This executable started again in another role (server, abuser), optionally pinned to some cores.</summary>
public static class ChildProcess
{
    private const string TaskSet = "/usr/bin/taskset";

    /// <param name="cores">A taskset core list ("0-5"), or null to let it run anywhere.</param>
    public static ProcessStartInfo Info(string? cores, params string[] arguments)
    {
        var info = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var command = new List<string> { Environment.ProcessPath! };
        // Run through the muxer when this process itself was started as "dotnet TeenPatti.LoadTest.dll".
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            command.Add(typeof(ChildProcess).Assembly.Location);
        if (cores is not null && File.Exists(TaskSet))
            command.InsertRange(0, [TaskSet, "-c", cores]);
        info.FileName = command[0];
        foreach (var a in command.Skip(1).Concat(arguments))
            info.ArgumentList.Add(a);
        return info;
    }
}
