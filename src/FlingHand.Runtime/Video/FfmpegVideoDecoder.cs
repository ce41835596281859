using FFMpegCore;

namespace FlingHand.Runtime.Video;

/// <summary>
/// Decodes with the <c>ffmpeg</c> program (driven through FFMpegCore): each stream runs one
/// ffmpeg process that writes raw RGBA frames, already scaled and cropped to the texture's size,
/// into a pipe read on a background task. Looping restarts the process at the end of the clip, so
/// files and http addresses loop alike.
/// </summary>
public sealed class FfmpegVideoDecoder : IVideoDecoder
{
    private readonly FFOptions _options;

    /// <param name="binaryFolder">The folder holding ffmpeg; null or empty: found on PATH.</param>
    public FfmpegVideoDecoder(string? binaryFolder = null)
    {
        ProgramPath = Locate(binaryFolder);
        _options = new FFOptions { BinaryFolder = ProgramPath == null ? "" : Path.GetDirectoryName(ProgramPath)! };
    }

    /// <summary>The ffmpeg program found, or null.</summary>
    public string? ProgramPath { get; }

    public bool Available => ProgramPath != null;

    /// <summary>Seconds an http source may stay silent before ffmpeg gives up on it.</summary>
    public float NetworkTimeoutSeconds { get; init; } = 10;

    public IVideoStream Open(string source, int width, int height, float framesPerSecond, bool loop)
    {
        if (!Available) throw new InvalidOperationException("ffmpeg was not found.");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (!(framesPerSecond > 0 && framesPerSecond <= 120)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        return new FfmpegVideoStream(this, source, width, height, framesPerSecond, loop);
    }

    internal FFOptions Options => _options;

    /// <summary>ffmpeg in <paramref name="folder"/>, or on PATH when no folder is given.</summary>
    public static string? Locate(string? folder)
    {
        string name = OperatingSystem.IsWindows() ? "ffmpeg.exe" : "ffmpeg";
        IEnumerable<string> folders = string.IsNullOrWhiteSpace(folder)
            ? (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            : new[] { folder };
        foreach (var dir in folders)
        {
            try
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate)) return Path.GetFullPath(candidate);
            }
            catch (ArgumentException) { }
        }
        return null;
    }

    /// <summary>
    /// Accepts absolute http(s) addresses and existing files only, and nothing that could end an
    /// argument early: the source becomes part of ffmpeg's command line.
    /// </summary>
    public static bool IsAcceptableSource(string source, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(source)) reason = "no source";
        else if (source.Any(c => c == '"' || char.IsControl(c))) reason = $"unusable characters in source '{source}'";
        else if (Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) reason = $"not an http or https address: {source}";
        }
        else if (!File.Exists(source)) reason = $"no such file: {source}";
        return reason == null;
    }

    internal static bool IsAddress(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out var uri) && !uri.IsFile;
}
