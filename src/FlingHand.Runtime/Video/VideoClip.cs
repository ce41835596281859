namespace FlingHand.Runtime.Video;

/// <summary>A clip shipped with the game: a video file and the still picture shown when it cannot play.</summary>
public sealed record VideoClip(string Name, string Path, string? PosterPath)
{
    /// <summary>
    /// Every "NAME.mp4" directly in <paramref name="folder"/>, with "NAME.png" beside it as its
    /// poster when present. A missing folder gives none.
    /// </summary>
    public static List<VideoClip> FromFolder(string folder)
    {
        var clips = new List<VideoClip>();
        if (!Directory.Exists(folder)) return clips;
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            if (!string.Equals(System.IO.Path.GetExtension(file), ".mp4", StringComparison.Ordinal)) continue;
            var poster = System.IO.Path.ChangeExtension(file, ".png");
            clips.Add(new VideoClip(System.IO.Path.GetFileNameWithoutExtension(file), file, File.Exists(poster) ? poster : null));
        }
        return clips;
    }
}
