namespace Croc.Platform.UI;

/// <summary>
/// Localised texts. Tables map term keys to texts per language; a text widget given a term with
/// <see cref="SetTerm"/> shows the text of the current language (or of <see cref="FallbackLanguage"/> when the
/// current one lacks it) and follows later language changes. A term found nowhere shows its key, and the
/// missing key is logged once as a warning.
/// <para>Table files are JSON: <c>{ "English": { "key": "text", ... }, "French": { ... } }</c>, at most 4 MB.</para>
/// </summary>
public sealed class Localization
{
    public const long MaxTableBytes = Storage.DataFile.MaxBytes;
    public const int MaxLanguages = 64;
    public const int MaxTerms = 100_000;

    private readonly Log _log;
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly List<Label> _termed = new();
    private readonly HashSet<(string Key, string Language)> _missing = new();
    private string _language = "English";

    internal Localization(Log log) => _log = log;

    public string FallbackLanguage { get; set; } = "English";

    public string CurrentLanguage
    {
        get => _language;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            if (value == _language) return;
            _language = value;
            Refresh();
        }
    }

    public IEnumerable<string> Languages => _tables.Keys;

    public void SetText(string language, string key, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(language);
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (!_tables.TryGetValue(language, out var table))
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            _tables[language] = table;
        }
        table[key] = text ?? "";
    }

    /// <summary>Adds the terms of a JSON table (see the class summary). Bad tables throw <see cref="Storage.DataFileException"/>.</summary>
    public void LoadTable(string json, string sourceName = "table")
    {
        using Storage.DataDocument doc = Storage.DataFile.Parse(json, sourceName);
        Read(doc.Root);
    }

    /// <summary>Adds the terms of a table file, read through the data reader's checks and caps.</summary>
    public void LoadFile(string path)
    {
        using Storage.DataDocument doc = Storage.DataFile.Load(path);
        Read(doc.Root);
    }

    private void Read(Storage.DataNode root)
    {
        var read = new List<(string Language, string Key, string Text)>();
        foreach ((string language, Storage.DataNode terms) in root.Fields(MaxLanguages))
        {
            if (language.Length == 0) throw terms.Error("a language needs a name");
            foreach ((string key, Storage.DataNode text) in terms.Fields(MaxTerms))
            {
                if (key.Length == 0) throw text.Error("a term needs a key");
                read.Add((language, key, text.Text(Storage.DataFile.MaxBytes)));
            }
        }
        // Nothing is taken from a table with a fault in it.
        foreach ((string language, string key, string text) in read) SetText(language, key, text);
        Refresh();
    }

    public bool TryGet(string key, out string text)
    {
        if (_tables.TryGetValue(_language, out var t) && t.TryGetValue(key, out text!)) return true;
        if (_tables.TryGetValue(FallbackLanguage, out t) && t.TryGetValue(key, out text!)) return true;
        text = key;
        return false;
    }

    /// <summary>The text of a term; a missing term gives the key itself and logs a warning the first time.</summary>
    public string Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (TryGet(key, out string text)) return text;
        // Warned once per term and language; asking again (a pop-up's word each hit) makes no new text.
        if (_missing.Add((key, _language))) _log.Once("term:" + key, LogLevel.Warning, $"No text for term '{key}' in {_language}; showing the key.");
        return key;
    }

    /// <summary>Gives a text widget a term: it shows the term's text now and after language changes.</summary>
    public void SetTerm(Label label, string key)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(key);
        if (label.TermList == null && !label.IsDestroyed)
        {
            label.TermList = this;
            label.TermSlot = _termed.Count;
            _termed.Add(label);
        }
        label.Term = key;
        label.TermArguments = null;
        label.Text = Get(key);
    }

    /// <summary>Labels that follow language changes (removed labels leave at once).</summary>
    internal int TermedCount => _termed.Count;

    /// <summary>Takes a removed label out of the list in constant time (the last one fills its place).</summary>
    internal void Forget(Label label)
    {
        int slot = label.TermSlot;
        if (label.TermList != this || (uint)slot >= (uint)_termed.Count || _termed[slot] != label) return;
        Label last = _termed[^1];
        _termed[slot] = last;
        last.TermSlot = slot;
        _termed.RemoveAt(_termed.Count - 1);
        label.TermList = null;
        label.TermSlot = -1;
    }

    /// <summary>
    /// Gives a text widget a term whose text has places for values (<c>"Coins: {0}"</c>): it shows the text with
    /// the values put in, now and after language changes.
    /// </summary>
    public void SetTerm(Label label, string key, params object?[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        SetTerm(label, key);
        label.TermArguments = values;
        label.Text = Format(key, values);
    }

    /// <summary>Takes a text widget's term away and empties it: a language change leaves it empty.</summary>
    public static void ClearTerm(Label label)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Term = null;
        label.TermArguments = null;
        label.Text = "";
    }

    private string Format(string key, object?[] values)
    {
        string pattern = Get(key);
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, values);
        }
        catch (FormatException)
        {
            _log.Once("format:" + key, LogLevel.Warning, $"The text of term '{key}' in {_language} has bad places for values; showing it as it is.");
            return pattern;
        }
    }

    private void Refresh()
    {
        for (int i = _termed.Count - 1; i >= 0; i--)
        {
            Label l = _termed[i];
            if (l.Term != null) l.Text = l.TermArguments == null ? Get(l.Term) : Format(l.Term, l.TermArguments);
        }
    }
}
