using Croc.Platform.Storage;

namespace Croc.Game;

/// <summary>The persisted record of the level catalogue: stars and unlocked flags per level.</summary>
public sealed class LevelData
{
    /// <summary>Stars earned, index 0 = level 1; null when a file held no array.</summary>
    public int[]? Stars;

    /// <summary>Always 0: set when the record is created or reset, never raised.</summary>
    public int highScore;

    /// <summary>Unlocked flags, index 0 = level 1; null when a file held no array.</summary>
    public bool[]? Levels;

    /// <summary>False in every record the catalogue saves, except right after a reset.</summary>
    public bool IsGameStartedFirstTime;

    public LevelData()
    {
    }

    public LevelData(int[]? stars, int highScore, bool[]? levels, bool isGameStartedFirstTime)
    {
        Stars = stars;
        this.highScore = highScore;
        Levels = levels;
        IsGameStartedFirstTime = isGameStartedFirstTime;
    }

    public int[]? getStars() => Stars;

    public void setStars(int[]? value) => Stars = value;

    public int getHighScore() => highScore;

    public void setHighScore(int value) => highScore = value;

    public bool[]? getLevels() => Levels;

    public void setLevels(bool[]? value) => Levels = value;

    public bool getIsGameStartedFirstTime() => IsGameStartedFirstTime;

    public void setIsGameStartedFirstTime(bool value) => IsGameStartedFirstTime = value;
}

/// <summary>
/// The level data file: one <see cref="LevelData"/> object in the .NET remoting record format, class
/// "LevelData" with the members Stars (Int32 array), highScore (Int32), Levels (Boolean array) and
/// IsGameStartedFirstTime (Boolean) in that order, its library record naming this code module.
/// <para>
/// Saving writes a temporary file beside it, flushes it to disk and renames it over the old one, so a game
/// killed while saving leaves the previous record whole instead of a torn one (which would read as a first
/// start and lose the player's progress).
/// </para>
/// </summary>
public static class LevelDataFile
{
    public const string ClassName = "LevelData";

    /// <summary>The library record's name: this code module.</summary>
    public const string LibraryName = "Croc.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The largest file read: a record of about 13,000 levels.</summary>
    public const int MaxBytes = 64 * 1024;

    public static readonly IReadOnlyList<NrbfMember> Members = new NrbfMember[]
    {
        new("Stars", NrbfMemberType.Int32Array),
        new("highScore", NrbfMemberType.Int32),
        new("Levels", NrbfMemberType.BooleanArray),
        new("IsGameStartedFirstTime", NrbfMemberType.Boolean),
    };

    public static byte[] Encode(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return NrbfClassFile.Write(LibraryName, ClassName, Members, new object?[] { data.Stars, data.highScore, data.Levels, data.IsGameStartedFirstTime });
    }

    /// <summary>The record in <paramref name="bytes"/>, or null with the reason when they hold none.</summary>
    public static LevelData? Decode(byte[] bytes, out string reason)
    {
        object?[]? v = NrbfClassFile.TryRead(bytes, ClassName, Members, out reason);
        if (v == null) return null;
        return new LevelData((int[]?)v[0], (int)v[1]!, (bool[]?)v[2], (bool)v[3]!);
    }

    /// <summary>Writes the record whole or not at all; throws <see cref="IOException"/> and the like on failure.</summary>
    public static void Save(string path, LevelData data)
    {
        byte[] bytes = Encode(data);
        string full = SafeFile.WriteAtomically(path, s => s.Write(bytes));
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) RegularFile.SyncFolder(folder);
    }

    /// <summary>
    /// The record in the file, or null with the reason (no file, not a regular file, over <see cref="MaxBytes"/>,
    /// unreadable, not a LevelData record). Never throws for what is or is not in the file.
    /// </summary>
    public static LevelData? Load(string path, out string reason)
    {
        byte[]? bytes;
        try
        {
            bytes = RegularFile.ReadAll(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            reason = "it cannot be read (" + e.Message + ")";
            return null;
        }
        if (bytes == null)
        {
            reason = "there is no file";
            return null;
        }
        return Decode(bytes, out reason);
    }

    /// <summary>
    /// A copy of <paramref name="source"/> of <paramref name="length"/> entries: the entries both share are kept,
    /// the rest are 0 (no stars) or false (locked). An absent array gives all new entries.
    /// </summary>
    public static T[] Resized<T>(T[]? source, int length)
    {
        var result = new T[Math.Max(0, length)];
        if (source != null) Array.Copy(source, result, Math.Min(source.Length, result.Length));
        return result;
    }
}
