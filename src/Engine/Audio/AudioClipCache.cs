namespace GameEngine;

/// <summary>
/// Clips by resource path, decoded once. A path that is missing or does not decode is remembered too, so it
/// logs once and not on every play.
/// </summary>
public sealed class AudioClipCache
{
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private readonly Func<ResourceLibrary> _library;

    public AudioClipCache(Func<ResourceLibrary>? library = null)
    {
        _library = library ?? (() => Resources.Library);
    }

    /// <summary>An effect clip, fully decoded.</summary>
    public AudioClip? Get(string resourcePath) => GetOrLoad(resourcePath, streamed: false);

    /// <summary>A music clip, decoded as it plays (WAV files are held whole).</summary>
    public AudioClip? GetStreamed(string resourcePath) => GetOrLoad(resourcePath, streamed: true);

    public void Clear()
    {
        lock (_clips)
            _clips.Clear();
    }

    private AudioClip? GetOrLoad(string resourcePath, bool streamed)
    {
        var key = (streamed ? "stream:" : "clip:") + resourcePath;
        lock (_clips)
        {
            if (_clips.TryGetValue(key, out var known))
                return known;
        }
        var file = _library().ResolveSound(resourcePath);
        AudioClip? clip = null;
        if (file is not null)
            clip = streamed ? AudioDecoder.OpenStreamed(file, resourcePath) : AudioDecoder.DecodeFile(file, resourcePath);
        lock (_clips)
        {
            if (_clips.TryGetValue(key, out var raced))
                return raced;
            _clips[key] = clip;
        }
        return clip;
    }
}
