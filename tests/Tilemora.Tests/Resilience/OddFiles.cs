using System.Diagnostics;

namespace Tilemora.Tests.Resilience;

/// <summary>Things that are not regular files, put where the game expects one.</summary>
internal static class OddFiles
{
    public static readonly string[] Kinds = ["named pipe", "device", "folder"];

    /// <summary>Puts a thing of <paramref name="kind"/> at <paramref name="path"/>: a pipe no one writes to, an endless device (linked), or a folder.</summary>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "named pipe":
                using (Process mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }
}
