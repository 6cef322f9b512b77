using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Furrow.Engine.Services;

/// <summary>
/// 32-bit integers by string key, kept in a small JSON file. Every change is written atomically
/// (temp file, flush to disk, rename), so a crash leaves the old file or the new one, never half of
/// either. A store in <see cref="Background"/> mode (the engine's own) hands its writes to a worker so
/// a frame never waits for the disk; the newest values win, and <see cref="Flush"/> waits for them. An unreadable file is moved aside rather than overwritten, and a failed
/// write keeps the value in memory: nothing here throws into game code.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    // Real preference files are a few hundred bytes; anything this big is not ours.
    private const int MaxFileBytes = 1 << 20;

    private const string TempMarker = ".tmp-";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Func<DateTime> _utcNow;
    private readonly IHostFiles _files;
    private bool _writesToDisk;
    private volatile bool _unsaved;

    // The worker's share: the newest snapshot waiting, whether a worker runs, and what it has to say.
    // Two buffers take turns (the worker writes from one while the next snapshot waits in the other),
    // so a save in play allocates nothing.
    private readonly object _gate = new();
    private byte[]? _queued;
    private int _queuedLength;
    private readonly Stack<byte[]> _spares = new(Buffers);

    // Buffers kept between saves: the one being written and the one waiting.
    private const int Buffers = 2;
    private bool _writing;
    private readonly Drainer _drainer;
    private readonly List<(bool Error, string Text)> _said = [];

    // The file's text is written into the same buffer each time, keys in order.
    private readonly List<string> _keys = [];
    private readonly ArrayBufferWriter<byte> _json = new(1024);
    private Utf8JsonWriter? _jsonWriter;

    // Whether the worker left something to say: read every frame without taking the lock.
    private volatile bool _hasSaid;

    // Stores writing in the background, by file: opening the same file again waits for their writes.
    private static readonly Dictionary<string, WeakReference<PreferencesStore>> s_writers = new(StringComparer.Ordinal);
    private bool _failing;
    private bool _tempsSwept;

    public PreferencesStore(string filePath)
        : this(filePath, null)
    {
    }

    /// <param name="files">The host's answers about file kinds and directory sync; null for managed ones.</param>
    public PreferencesStore(string filePath, IHostFiles? files)
#pragma warning disable RS0030 // save stamps are wall time; tests pass their own clock
        : this(filePath, static () => DateTime.UtcNow, files)
#pragma warning restore RS0030
    {
    }

    internal PreferencesStore(string filePath, Func<DateTime> utcNow, IHostFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        _drainer = new Drainer(this);
        FilePath = Path.GetFullPath(filePath);
        _utcNow = utcNow;
        _files = files ?? IHostFiles.Default;
        _writesToDisk = true;
        WeakReference<PreferencesStore>? writer;
        lock (s_writers)
            s_writers.TryGetValue(FilePath, out writer);
        if (writer is not null && writer.TryGetTarget(out PreferencesStore? other))
            other.WaitForWrites();
        Load();
    }

    private PreferencesStore()
    {
        _drainer = new Drainer(this);
        FilePath = "";
#pragma warning disable RS0030 // save stamps are wall time
        _utcNow = static () => DateTime.UtcNow;
#pragma warning restore RS0030
        _files = IHostFiles.Managed;
    }

    /// <summary>The backing file; empty for an in-memory store.</summary>
    public string FilePath { get; }

    /// <summary>False for an in-memory store, and for a file store whose unreadable file could
    /// not be moved aside (it is left alone rather than overwritten).</summary>
    public bool WritesToDisk => _writesToDisk;

    /// <summary>Called after the temp file is flushed and right before it replaces the old
    /// file; tests throw from here to stand in for a crash.</summary>
    internal Action? BeforeCommit { get; set; }

    /// <summary>
    /// Writes go to a worker thread instead of the caller's (the frame's); what it logs is said on
    /// the caller's thread at the next <see cref="Pump"/> or <see cref="Flush"/>.
    /// </summary>
    internal bool Background { get; set; }

    /// <summary>Says on this thread what the worker had to say about its writes.</summary>
    public void Pump()
    {
        if (!Background || !_hasSaid)
            return;
        lock (_gate)
        {
            _hasSaid = false;
            if (_said.Count == 0)
                return;
            foreach ((bool error, string text) in _said)
            {
                if (error)
                    Log.Error(text);
                else
                    Log.Info(text);
            }
            _said.Clear();
        }
    }

    /// <summary>Waits until every change made so far is on disk (or has failed and been reported).</summary>
    public void Flush()
    {
        WaitForWrites();
        Pump();
    }

    private void WaitForWrites()
    {
        lock (_gate)
        {
            while (_writing)
                Monitor.Wait(_gate);
        }
    }

    /// <summary>A store that never touches the disk.</summary>
    public static PreferencesStore InMemory() => new();

    /// <summary>The store in <see cref="FileName"/> inside a data directory.</summary>
    public static PreferencesStore OpenIn(string dataDirectory) => new(Path.Combine(dataDirectory, FileName));

    /// <summary>As <see cref="OpenIn(string)"/>, with the host's answers about files.</summary>
    public static PreferencesStore OpenIn(string dataDirectory, IHostFiles? files) => new(Path.Combine(dataDirectory, FileName), files);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key))
        {
            // Such a key cannot be written as UTF-8 and would come back as a different key.
            Log.Error($"preference key \"{LogText.Printable(key)}\" is not valid text; not stored");
            return;
        }
        if (_values.TryGetValue(key, out int old) && old == value && !_unsaved)
            return;
        _values[key] = value;
        if (_writesToDisk)
            Save();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            switch (_files.KindOf(FilePath))
            {
                case PathKind.Missing:
                    return;
                case PathKind.Directory or PathKind.Other:
                    // Opening a pipe waits for a writer that never comes.
                    MoveAside("is not a regular file");
                    return;
            }
            using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxFileBytes)
            {
                MoveAside($"is too large ({stream.Length} bytes)");
                return;
            }
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveAside($"cannot be read ({ex.Message})");
            return;
        }

        string? problem = Parse(bytes, _values);
        if (problem is not null)
        {
            MoveAside(problem);
            // What could be read is kept, and written back at once so the next start has it too.
            if (_values.Count > 0 && _writesToDisk)
                Save();
        }
    }

    /// <summary>What happened to the stored file when it was opened, in words for the player; null when all was well.</summary>
    public string? LoadNotice { get; private set; }

    /// <summary>Why the last write failed, in words for the player, while changes are unsaved; else null.</summary>
    public string? SaveNotice { get; private set; }

    /// <summary>True while changes are held in memory only: the last write failed, or the file is left alone.</summary>
    public bool Unsaved => _unsaved || (!_writesToDisk && FilePath.Length > 0);

    /// <summary>
    /// Resets stored values the game knows to be wrong (a negative balance) as unreadable ones are:
    /// the file as it was is kept aside, and the rest stays.
    /// </summary>
    public int Reject(Func<string, int, bool> isBad)
    {
        ArgumentNullException.ThrowIfNull(isBad);
        var bad = new List<string>();
        foreach ((string key, int value) in _values)
        {
            if (isBad(key, value))
                bad.Add(key);
        }
        if (bad.Count == 0)
            return 0;
        bad.Sort(StringComparer.Ordinal);
        foreach (string key in bad)
            _values.Remove(key);
        string problem = $"holds values out of range for {string.Join(", ", bad.Select(k => $"\"{LogText.Printable(k)}\""))}";
        if (_writesToDisk && LoadNotice is null && File.Exists(FilePath))
            MoveAside(problem);
        else
            Log.Warning($"preferences file '{FilePath}' {problem}; reset them");
        if (_writesToDisk)
            Save();
        return bad.Count;
    }

    /// <summary>Fills <paramref name="into"/>; returns what is wrong with the file, or null.</summary>
    internal static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, int> into)
    {
        // Editors like to add a byte-order mark; it is harmless.
        if (bytes.StartsWith("\uFEFF"u8))
            bytes = bytes[3..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 4 });
        try
        {
            using JsonDocument doc = JsonDocument.ParseValue(ref reader);
            if (reader.BytesConsumed != bytes.Length && !IsWhitespace(bytes[(int)reader.BytesConsumed..]))
            {
                into.Clear();
                return "has text after the JSON object";
            }
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return "is not a JSON object";
            // One bad value costs only its own key: the rest of the progress reads as it was.
            var bad = new List<string>();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int value))
                {
                    bad.Add($"\"{LogText.Printable(p.Name)}\"");
                    continue;
                }
                into[p.Name] = value;
            }
            if (bad.Count == 0)
                return null;
            return $"holds values that are not 32-bit integers for {string.Join(", ", bad)}; kept the {into.Count} other keys and reset those";
        }
        catch (JsonException ex)
        {
            into.Clear();
            return $"is not valid JSON ({ex.Message})";
        }
        catch (InvalidOperationException ex)
        {
            // A key with invalid UTF-8 or a lone surrogate escape.
            into.Clear();
            return $"holds a key that is not valid text ({ex.Message})";
        }
    }

    private static bool IsWhitespace(ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
        {
            if (b is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n'))
                return false;
        }
        return true;
    }

    private void MoveAside(string problem)
    {
        string stamp = _utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string first = FilePath + ".corrupt-" + stamp;
        string? failure = null;
        for (int attempt = 0; attempt < 1000; attempt++)
        {
            string target = attempt == 0 ? first : first + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                // No overwrite: an earlier aside file is somebody's progress too.
                File.Move(FilePath, target, overwrite: false);
                Log.Warning($"preferences file '{FilePath}' {problem}; moved it to '{target}' and " + (_values.Count == 0 ? "started from defaults" : "kept what could be read"));
                LoadNotice = $"Some saved progress could not be read and was reset. The old file is kept as {target}";
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failure = ex.Message;
                break;
            }
        }

        // Could not move it: leave it untouched for the player, and do not write over it.
        _writesToDisk = false;
        LoadNotice = $"Saved progress in {FilePath} could not be read; it is left as it is and progress will not be saved";
        Log.Warning(
            $"preferences file '{FilePath}' {problem}; it could not be moved aside ({failure ?? "no free name"}), "
            + "so it is left as it is and preferences are kept in memory until the game closes");
    }

    private void Save()
    {
        ReadOnlySpan<byte> json = Serialize();
        if (!Background)
        {
            Write(json);
            return;
        }
        lock (s_writers)
        {
            if (!s_writers.TryGetValue(FilePath, out WeakReference<PreferencesStore>? known) || !known.TryGetTarget(out PreferencesStore? same) || !ReferenceEquals(same, this))
                s_writers[FilePath] = new WeakReference<PreferencesStore>(this);
        }
        lock (_gate)
        {
            // A worker already running takes the newest snapshot when it is done with the last;
            // one still waiting is overwritten by this newer one.
            byte[]? into = _queued;
            if (into is null)
                _spares.TryPop(out into);
            if (into is null || into.Length < json.Length)
                into = new byte[Math.Max(1024, Math.Max(json.Length, (into?.Length ?? 0) * 2))];
            json.CopyTo(into);
            _queued = into;
            _queuedLength = json.Length;
            if (_writing)
                return;
            _writing = true;
            ThreadPool.UnsafeQueueUserWorkItem(_drainer, preferLocal: false);
        }
    }

    private sealed class Drainer(PreferencesStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.Drain();
    }

    private void Drain()
    {
        byte[]? written = null;
        while (true)
        {
            byte[]? bytes;
            int length;
            lock (_gate)
            {
                if (written is not null && _spares.Count < Buffers)
                    _spares.Push(written);
                bytes = _queued;
                length = _queuedLength;
                _queued = null;
                if (bytes is null)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
            }
            written = bytes;
            try
            {
                Write(bytes.AsSpan(0, length));
            }
#pragma warning disable CA1031 // the worker must never die with a write queued behind it
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _unsaved = true;
                Say(true, $"cannot save preferences to '{FilePath}': {ex.Message}; changes are kept until the game closes");
            }
        }
    }

    private void Say(bool error, string text)
    {
        if (!Background)
        {
            if (error)
                Log.Error(text);
            else
                Log.Info(text);
            return;
        }
        lock (_gate)
        {
            _said.Add((error, text));
            _hasSaid = true;
        }
    }

    private void Write(ReadOnlySpan<byte> bytes)
    {
        string dir = Path.GetDirectoryName(FilePath) ?? ".";
        string temp = FilePath + TempMarker + Guid.NewGuid().ToString("N");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeCommit?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            _unsaved = true;
            if (!_failing)
            {
                SaveNotice = $"Progress cannot be saved to {dir}: " + ex switch
                {
                    DirectoryNotFoundException => "the folder is missing",
                    UnauthorizedAccessException => "permission denied",
                    _ => ex.Message,
                };
                // One message per run of failures, not one per coin.
                _failing = true;
                Say(true, $"cannot save preferences to '{FilePath}': {ex.Message}; changes are kept until the game closes");
            }
            return;
        }

        // The rename is durable only once the directory is on disk; if that fails, the next
        // change saves again (even to the same value) and retries.
        _unsaved = !_files.SyncDirectory(dir);
        SaveNotice = null;
        if (_failing)
        {
            _failing = false;
            Say(false, $"preferences saved to '{FilePath}' again");
        }
        // Another copy's temp file may be mid-write: sweep only while holding the directory.
        if (!_tempsSwept && DataDirectory.HoldsLock(dir))
        {
            _tempsSwept = true;
            SweepTemps(dir);
        }
    }

    /// <summary>The file's text, in a buffer that the next call writes over.</summary>
    private ReadOnlySpan<byte> Serialize()
    {
        if (!SameKeys())
        {
            _keys.Clear();
            _keys.AddRange(_values.Keys);
            _keys.Sort(StringComparer.Ordinal);
        }
        _json.ResetWrittenCount();
        Utf8JsonWriter writer = _jsonWriter ??= new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        writer.Reset(_json);
        writer.WriteStartObject();
        foreach (string key in _keys)
            writer.WriteNumber(key, _values[key]);
        writer.WriteEndObject();
        writer.Flush();
        _json.GetSpan(1)[0] = (byte)'\n';
        _json.Advance(1);
        return _json.WrittenSpan;
    }

    // The same count and every listed key still there: the same keys.
    private bool SameKeys()
    {
        if (_keys.Count != _values.Count)
            return false;
        foreach (string key in _keys)
        {
            if (!_values.ContainsKey(key))
                return false;
        }
        return true;
    }

    // Temp files left by a crash in an earlier run.
    private void SweepTemps(string dir)
    {
        try
        {
            string pattern = Path.GetFileName(FilePath) + TempMarker + "*";
            foreach (string leftover in Directory.EnumerateFiles(dir, pattern))
                TryDelete(leftover);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Harmless leftovers; try again next run.
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temp file is ignored by the loader and swept on a later run.
        }
    }

    private static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                i++;
            else if (char.IsSurrogate(s[i]))
                return false;
        }
        return true;
    }
}
