using System.Collections;
using System.Text;
using MahjongTamberlo;
using GameEngine;

namespace Orv;

/// <summary>
/// One download at a time, in order: requests for an address already queued or running wait for that download
/// instead of fetching again; a failed download is tried again at once while it has attempts left. Text tasks
/// hand over the body, file tasks the path of the cached file (the data folder's "selfad" folder + the MD5 of
/// the address).
/// </summary>
public sealed class AssetDownloader : Singleton<AssetDownloader>
{
    /// <summary>The cache's folder under the data folder: only files of this folder are ever cleaned away.</summary>
    public const string CacheFolderName = "selfad";

    /// <summary>A campaign file is a few kilobytes; anything far larger is not one.</summary>
    public const long MaxTextBytes = 1024 * 1024;

    public sealed class DownloadTask
    {
        public string url = "";
        public bool isContent;
        public Callback<string>? callback;
        public float delay;
        public int retry;
        public string hashKey = "";
        public bool disableCache;
    }

    public readonly List<DownloadTask> taskList = new();
    public readonly Dictionary<string, List<Callback<string>?>> taskDict = new();
    public bool isRunning;
    public DownloadTask? currentTask;

    /// <summary>Where the cache lives; the data folder's "selfad" unless a test moves it.</summary>
    public string CacheFolder { get; set; } = "";

    /// <summary>GET requests sent, for the log and tests.</summary>
    public int RequestsSent { get; private set; }

    public string CacheRoot => CacheFolder.Length > 0 ? CacheFolder : Path.Combine(Platform.DataPath, CacheFolderName);

    public void Download(bool isContent, string url, float delay, int retry, bool disableCache, Callback<string>? callback)
    {
        string key = AdUtils.Md5Sum(url);
        if (taskDict.TryGetValue(key, out List<Callback<string>?>? waiting))
        {
            OrvLog.Debug("AssetDownloader Task already existed, url: " + url);
            waiting.Add(callback);
            return;
        }
        taskList.Add(new DownloadTask
        {
            url = url,
            isContent = isContent,
            callback = callback,
            delay = delay,
            retry = retry,
            hashKey = key,
            disableCache = disableCache,
        });
        taskDict[key] = new List<Callback<string>?> { callback };
        if (!isRunning)
            EngineLoop.Current.StartRoutine(DownloadRoutine());
    }

    public void DownloadContent(string url, float delay, int retry, Callback<string>? callback) => Download(true, url, delay, retry, false, callback);

    public void DownloadFile(string url, float delay, int retry, Callback<string>? callback) => Download(false, url, delay, retry, false, callback);

    public void DownloadFileDisableCache(string url, float delay, int retry, Callback<string>? callback) => Download(false, url, delay, retry, true, callback);

    public bool IsAssetCached(string url) => File.Exists(CachePath(url));

    public string GetCachedAssetFilePath(string url) => IsAssetCached(url) ? CachePath(url) : "";

    public string CachePath(string url) => Path.Combine(CacheRoot, AdUtils.Md5Sum(url));

    IEnumerator DownloadRoutine()
    {
        if (isRunning || taskList.Count == 0)
            yield break;
        isRunning = true;
        DownloadTask task = taskList[0];
        currentTask = task;
        RequestsSent++;
        // The engine's HTTP service brings the time-out and the size limit; it never throws.
        long limit = task.isContent ? MaxTextBytes : Http.DefaultMaxBytes;
        Task<byte[]?> request = Http.GetBytesAsync(task.url, maxBytes: limit);
        while (!request.IsCompleted)
            yield return null;
        byte[]? body = request.IsCompletedSuccessfully ? CompletedTask.ResultOf(request) : null;
        if (body is null)
        {
            OrvLog.Warning("AssetDownloader: " + "download failed: " + task.url);
            if (task.retry <= 0)
                RemoveCurrent(deliver: null);
            else
                task.retry--;
        }
        else if (task.isContent)
        {
            string text = Encoding.UTF8.GetString(body);
            RemoveCurrent(text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text);
        }
        else
        {
            string path = CachePath(task.url);
            if (CacheFile.WriteAtomically(path, body))
            {
                RemoveCurrent(path);
            }
            else if (task.retry <= 0)
            {
                RemoveCurrent(deliver: null);
            }
            else
            {
                task.retry--;
            }
        }
        isRunning = false;
        EngineLoop.Current.StartRoutine(DownloadRoutine());
    }

    /// <summary>Ends the current task; its waiting callbacks get <paramref name="deliver"/>, or nothing on failure.</summary>
    void RemoveCurrent(string? deliver)
    {
        DownloadTask? task = currentTask;
        if (task is null)
            return;
        List<Callback<string>?> waiting = taskDict.GetValueOrDefault(task.hashKey) ?? new();
        taskDict.Remove(task.hashKey);
        if (taskList.Count > 0)
            taskList.RemoveAt(0);
        currentTask = null;
        if (deliver is null)
            return;
        foreach (Callback<string>? cb in waiting)
        {
            try
            {
                cb?.Invoke(deliver);
            }
            catch (Exception e)
            {
                OrvLog.Error("AssetDownloader callback failed: " + e);
            }
        }
    }
}

