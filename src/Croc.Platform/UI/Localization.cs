using System.Text.Json;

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
    public const long MaxTableBytes = 4L * 1024 * 1024;

    private readonly Log _log;
    private readonly Dictionary<string, Dictionary<string, string>> _tables = new(StringComparer.Ordinal);
    private readonly List<Label> _termed = new();
    private string _language = "English";
    private int _pruneAt = 64;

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

    /// <summary>Adds the terms of a JSON table (see the class summary). Bad tables throw <see cref="InvalidDataException"/>.</summary>
    public void LoadTable(string json, string sourceName = "table")
    {
        ArgumentNullException.ThrowIfNull(json);
        if (json.Length > MaxTableBytes) throw new InvalidDataException($"Text table '{sourceName}' is larger than {MaxTableBytes} bytes.");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Text table '{sourceName}' is not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"Text table '{sourceName}' must be an object of languages.");
            foreach (JsonProperty lang in doc.RootElement.EnumerateObject())
            {
                if (lang.Value.ValueKind != JsonValueKind.Object)
                    throw new InvalidDataException($"Text table '{sourceName}': language '{lang.Name}' must be an object of terms.");
                foreach (JsonProperty term in lang.Value.EnumerateObject())
                {
                    if (term.Value.ValueKind != JsonValueKind.String)
                        throw new InvalidDataException($"Text table '{sourceName}': term '{term.Name}' of '{lang.Name}' must be a text.");
                    SetText(lang.Name, term.Name, term.Value.GetString()!);
                }
            }
        }
        Refresh();
    }

    public void LoadFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException($"Text table '{path}' does not exist.", path);
        if (info.Length > MaxTableBytes) throw new InvalidDataException($"Text table '{path}' is larger than {MaxTableBytes} bytes.");
        LoadTable(File.ReadAllText(path), path);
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
        _log.Once("term:" + key, LogLevel.Warning, $"No text for term '{key}' in {_language}; showing the key.");
        return key;
    }

    /// <summary>Gives a text widget a term: it shows the term's text now and after language changes.</summary>
    public void SetTerm(Label label, string key)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(key);
        if (label.Term == null)
        {
            if (_termed.Count >= _pruneAt)
            {
                _termed.RemoveAll(static l => l.IsDestroyed || l.Term == null);
                _pruneAt = Math.Max(64, _termed.Count * 2);
            }
            _termed.Add(label);
        }
        label.Term = key;
        label.TermArguments = null;
        label.Text = Get(key);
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
            if (l.IsDestroyed || l.Term == null)
            {
                _termed.RemoveAt(i);
                continue;
            }
            l.Text = l.TermArguments == null ? Get(l.Term) : Format(l.Term, l.TermArguments);
        }
    }
}
