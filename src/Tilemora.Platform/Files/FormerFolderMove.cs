using Tilemora.Platform.Services;

namespace Tilemora.Platform.Files;

/// <summary>
/// Brings what an earlier version kept in one folder over to the folders this one uses, once:
/// every file is copied first, and the old ones go only when all copies stand, so a move that
/// fails part-way leaves the old folder whole and the run goes on using it.
/// </summary>
public static class FormerFolderMove
{
    private const string Partial = ".moving";

    /// <param name="former">The earlier version's folder.</param>
    /// <param name="folders">Where the files belong now.</param>
    /// <param name="keyFile">The file whose presence in the data folder means the move was made (or was never needed).</param>
    /// <param name="belongsInState">Which files (by name) go to the state folder; the rest go to the data folder.</param>
    /// <returns>The folders to use: <paramref name="folders"/>, or the former folder alone when the move failed.</returns>
    public static UserFolders Run(string former, UserFolders folders, string keyFile, Func<string, bool> belongsInState, ILog log)
    {
        string[] files;
        try
        {
            if (!Directory.Exists(former) || File.Exists(Path.Combine(folders.Data, keyFile))) return folders;
            files = Directory.GetFiles(former);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The former data folder {former} cannot be read ({e.Message}); the game uses {folders.Data}.");
            return folders;
        }
        if (files.Length == 0) return folders;

        var moves = new List<(string From, string To)>(files.Length);
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            moves.Add((file, Path.Combine(belongsInState(name) ? folders.State : folders.Data, name)));
        }
        if (Copy(moves) is string failed)
        {
            log.Warning($"The saved game in {former} could not be moved to {folders.Data} ({failed}); the game goes on using {former}.");
            return UserFolders.Single(former);
        }
        log.Info($"Moved {files.Length} {(files.Length == 1 ? "file" : "files")} from the former data folder {former} to {folders.Data}" +
                 (folders.State == folders.Data ? "." : $" and {folders.State}."));
        RemoveFormer(former, moves, log);
        return folders;
    }

    /// <summary>Copies every file beside its place, then puts the copies in place; on any failure takes all of them back. Why it failed, or none.</summary>
    private static string? Copy(List<(string From, string To)> moves)
    {
        int placed = 0;
        try
        {
            foreach ((_, string to) in moves)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                if (File.Exists(to) || Directory.Exists(to)) throw new IOException($"{to} is there already");
            }
            foreach ((string from, string to) in moves) File.Copy(from, to + Partial, overwrite: true);
            for (; placed < moves.Count; placed++) File.Move(moves[placed].To + Partial, moves[placed].To);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            for (int i = 0; i < moves.Count; i++)
            {
                // Only copies go: the former files are not touched until every copy stands.
                TryDelete(moves[i].To + Partial);
                if (i < placed) TryDelete(moves[i].To);
            }
            return e.Message;
        }
    }

    private static void RemoveFormer(string former, List<(string From, string To)> moves, ILog log)
    {
        try
        {
            foreach ((string from, _) in moves) File.Delete(from);
            Directory.Delete(former);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The former data folder {former} could not be removed ({e.Message}); its files are copies now and unused.");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the failure that led here is the one reported */ }
    }
}
