namespace Croc.BadInput;

/// <summary>The temporary folder of one case: its data folder, files the case makes, and the game it runs.</summary>
public sealed class CaseFolder : IDisposable
{
    private readonly List<IDisposable> _held = new();

    public CaseFolder(string gameDirectory)
    {
        Root = Path.Combine(Path.GetTempPath(), "marsh-jaws-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        GameDirectory = gameDirectory;
    }

    public string Root { get; }

    /// <summary>The data folder the game is given (through the environment; a case may pass --data-dir instead).</summary>
    public string Data => Path.Combine(Root, "data");

    /// <summary>Where the game's files are: the built game, or a copy whose Data files a case has changed.</summary>
    public string GameDirectory { get; private set; }

    public string At(string name) => Path.Combine(Root, name);

    public string InData(string name)
    {
        Directory.CreateDirectory(Data);
        return Path.Combine(Data, name);
    }

    public string Write(string name, string text)
    {
        string path = At(name);
        File.WriteAllText(path, text);
        return path;
    }

    public string WriteBytes(string name, byte[] bytes)
    {
        string path = At(name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Keeps something (a lock, a mount) until the case is over.</summary>
    public void Hold(IDisposable thing) => _held.Add(thing);

    /// <summary>
    /// A copy of the game to change its Data files: the built game's files and its Data copied, its other
    /// folders linked. Returns the copy's Data folder.
    /// </summary>
    public string CopyGameData()
    {
        string copy = At("game");
        Directory.CreateDirectory(copy);
        foreach (string entry in Directory.EnumerateFileSystemEntries(GameDirectory))
        {
            string name = Path.GetFileName(entry);
            string target = Path.Combine(copy, name);
            if (name == "Data") continue;
            // Files are copied (the host finds the game's folder from the real path of its assembly);
            // folders of native libraries are linked.
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.Copy(entry, target);
        }
        string source = Path.Combine(GameDirectory, "Data");
        string data = Path.Combine(copy, "Data");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(data, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        GameDirectory = copy;
        return data;
    }

    /// <summary>Replaces text in one of the copied game's Data files; the text must be there.</summary>
    public void EditGameData(string file, string find, string replace)
    {
        string data = Path.Combine(GameDirectory, "Data");
        if (!Directory.Exists(data) || GameDirectory.StartsWith(Root, StringComparison.Ordinal) is false) data = CopyGameData();
        string path = Path.Combine(data, file);
        string text = File.ReadAllText(path);
        if (!text.Contains(find, StringComparison.Ordinal)) throw new InvalidOperationException($"{file} holds no '{find}' to change.");
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        for (int i = _held.Count - 1; i >= 0; i--) _held[i].Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A mount that would not let go; the system's temporary folder is cleaned in time.
        }
    }
}

/// <summary>Thrown by a case's set-up when this machine cannot stage it (no mkfifo, no right to mount).</summary>
public sealed class CaseSkippedException(string reason) : Exception(reason);
