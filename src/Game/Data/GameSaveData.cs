using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using GameEngine;

namespace MahjongTamberlo;

/// <summary>
/// The game's access to the preferences store: every record is one compact JSON text under its key, written
/// and flushed at once.
/// </summary>
public sealed class GameSaveData : Singleton<GameSaveData>
{
    /// <summary>
    /// The stored form: public fields (and the properties of property records) under their own names, in
    /// declaration order, enumerations as integers, no whitespace.
    /// </summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNamingPolicy = null,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        TypeInfoResolver = GameJsonContext.Resolver,
    };

    /// <summary>Folder name, beside the store file, where damaged record texts are kept.</summary>
    public const string DamagedFolderName = "damaged";

    public static string ToJson<T>(T data) => JsonSerializer.Serialize(data, TypeInfo<T>());

    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize(json, TypeInfo<T>());

    static JsonTypeInfo<T> TypeInfo<T>() => (JsonTypeInfo<T>)JsonOptions.GetTypeInfo(typeof(T));

    public void Save<T>(string name, T data)
    {
        PlayerPrefs.SetString(name, ToJson(data));
        PlayerPrefs.Save();
    }

    /// <summary>The record under <paramref name="name"/>, or the type's empty value when nothing is stored.
    /// Text that does not parse throws; record owners use <see cref="LoadRecord{T}"/> instead.</summary>
    public T? Load<T>(string name)
    {
        var text = GetData(name);
        return string.IsNullOrEmpty(text) ? default : FromJson<T>(text);
    }

    public string GetData(string name) => PlayerPrefs.GetString(name, "");

    public bool Exist(string name) => PlayerPrefs.HasKey(name);

    /// <summary>
    /// Loads a record for its owner. Absent gives null. A text that does not parse, the JSON text null, a value
    /// that is not text at all (an integer or NULL), or a record that <paramref name="problem"/> finds unusable
    /// is kept in a file beside the store, logged in one error line naming the key, and also answered with null,
    /// so the owner starts from its default record instead of stopping the game at start-up.
    /// </summary>
    public T? LoadRecord<T>(string name, Func<T, string?>? problem = null) where T : class => ReadRecord(name, problem);

    /// <summary>The repairing read of <see cref="LoadRecord{T}"/>, shared with the library's access layer.</summary>
    internal static T? ReadRecord<T>(string name, Func<T, string?>? problem = null) where T : class =>
        ReadRecord(name, problem, out _);

    internal static T? ReadRecord<T>(string name, Func<T, string?>? problem, out bool damaged) where T : class
    {
        damaged = PlayerPrefs.Store.GetKind(name) is StoredKind.WholeNumber or StoredKind.Null;
        if (!TryGetText(name, out var text))
            return null;
        if (string.IsNullOrEmpty(text))
            return null;
        T? record;
        string? reason;
        try
        {
            record = FromJson<T>(text);
            reason = record == null ? "the JSON text null" : problem?.Invoke(record);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            record = null;
            reason = e.Message;
        }

        if (reason == null)
            return record;
        damaged = true;
        ReportDamaged(name, text, reason);
        return null;
    }

    /// <summary>
    /// The text under a record key. False when there is nothing to read: the key is absent, or it holds a value
    /// that is not text, which is reported as damaged here.
    /// </summary>
    private static bool TryGetText(string name, out string text)
    {
        var store = PlayerPrefs.Store;
        var kind = store.GetKind(name);
        text = kind == StoredKind.Text ? store.GetString(name) : string.Empty;
        if (kind is StoredKind.Absent or StoredKind.Text)
            return kind == StoredKind.Text;
        ReportDamaged(name, store.GetRawText(name), kind == StoredKind.WholeNumber ? "an integer where a JSON text belongs" : "NULL where a JSON text belongs");
        return false;
    }

    /// <summary>
    /// The owner convention in one call: the stored record, or (when none is stored or it is damaged) the
    /// default from <paramref name="makeDefault"/>, saved at once so the key exists from the first run on.
    /// </summary>
    public T LoadOrCreate<T>(string name, Func<T> makeDefault, Func<T, string?>? problem = null) where T : class
    {
        var record = LoadRecord(name, problem);
        if (record != null)
            return record;
        record = makeDefault();
        Save(name, record);
        return record;
    }

    /// <summary>A stored boolean; absent or damaged gives false (damaged is reported like a record).</summary>
    public bool LoadFlag(string name)
    {
        if (!TryGetText(name, out var text) || string.IsNullOrEmpty(text))
            return false;
        try
        {
            return FromJson<bool>(text);
        }
        catch (JsonException e)
        {
            ReportDamaged(name, text, e.Message);
            return false;
        }
    }

    internal static void ReportDamaged(string name, string text, string reason)
    {
        var copy = KeepDamagedCopy(name, text);
        Log.Error("Damaged record under \"" + name + "\" (" + reason + "); " +
                  (copy != null ? "its text is kept in " + copy : "its text could not be kept") +
                  "; starting from the default record.");
    }

    /// <summary>Writes the damaged text to "damaged/&lt;key&gt;-&lt;UTC time&gt;.txt" beside the store; never
    /// overwrites an earlier copy. Returns the file path, or null when it could not be written.</summary>
    internal static string? KeepDamagedCopy(string name, string text)
    {
        try
        {
            var folder = Path.Combine(StoreFolder(), DamagedFolderName);
            Directory.CreateDirectory(folder);
            var safeName = string.Concat(name.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_'));
            var stamp = TimeSource.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
            var basePath = Path.Combine(folder, safeName + "-" + stamp);
            var path = basePath + ".txt";
            for (var n = 1; ; n++)
            {
                try
                {
                    using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(stream);
                    writer.Write(text);
                    writer.Flush();
                    stream.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 1000)
                {
                    path = basePath + "-" + n.ToString(CultureInfo.InvariantCulture) + ".txt";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Could not keep the damaged text of \"" + name + "\": " + e.Message);
            return null;
        }
    }

    // Beside the store file; a store kept in memory has no folder, so the user data folder stands in.
    private static string StoreFolder()
    {
        var file = PlayerPrefs.Store.FilePath;
        var folder = file == null ? null : Path.GetDirectoryName(file);
        return string.IsNullOrEmpty(folder) ? Platform.DataPath : folder;
    }
}
