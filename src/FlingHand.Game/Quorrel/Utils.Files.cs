using System.Collections;
using System.Text;
using FlingHand.Game.Core;
using FlingHand.Runtime.Platform;

namespace Quorrel;

public static partial class Utils
{
    /// <summary>
    /// Writes <paramref name="pDataToSave"/> to the file <paramref name="pPath"/> of the data folder,
    /// replacing it whole (a temporary file renamed over it, so a crash never leaves half a file).
    /// Returns false, logged, when the name is not a plain file name or the write failed.
    /// </summary>
    public static bool SaveData(string pDataToSave, string pPath) =>
        WriteBytes(Encoding.UTF8.GetBytes(pDataToSave ?? ""), pPath);

    /// <summary>The text of the data folder's file <paramref name="pPath"/>; empty when missing or unreadable.</summary>
    public static string LoadData(string pPath)
    {
        var full = DataFile(pPath);
        if (full == null || !File.Exists(full)) return "";
        // Only a regular file of sane size: a pipe or device left in the data folder must not hang the title.
        try { return FlingHand.Runtime.Storage.SafeFile.ReadAllText(full); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ActiveEngine.Warning($"Could not read '{full}': {e.Message}");
            return "";
        }
    }

    /// <summary>
    /// A delayed routine: downloads <paramref name="pVideoUrl"/> and, when it arrives whole, stores
    /// the bytes as <paramref name="pPath"/> in the data folder. A failed download writes nothing.
    /// </summary>
    public static IEnumerator DownloadVideo(string pVideoUrl, string pPath)
    {
        var web = ActiveEngine.Current?.Services.Get<IWebRequests>();
        if (web == null || DataFile(pPath) == null) yield break;
        var request = web.Get(pVideoUrl);
        yield return request;
        if (!request.Succeeded || request.Data == null)
        {
            ActiveEngine.Warning($"Video download of {pVideoUrl} failed: {request.Error}");
            yield break;
        }
        WriteBytes(request.Data, pPath);
    }

    /// <summary>
    /// The full path of <paramref name="name"/> directly in the data folder, or null (logged) when it
    /// is not a plain file name: nothing read from a feed may reach another folder.
    /// </summary>
    public static string? DataFile(string name)
    {
        var engine = ActiveEngine.Current;
        if (engine == null) return null;
        if (!IsPlainFileName(name))
        {
            ActiveEngine.Warning($"Not a plain file name, not used: '{name}'");
            return null;
        }
        return Path.Combine(engine.DataDirectory, name);
    }

    /// <summary>Letters, digits, '_', '-' and '.', starting with a letter or digit, at most 100 characters.</summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100 || !char.IsLetterOrDigit(name[0])) return false;
        foreach (char c in name)
            if (!(char.IsLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return !name.Contains("..", StringComparison.Ordinal);
    }

    private static bool WriteBytes(byte[] bytes, string pPath)
    {
        var full = DataFile(pPath);
        if (full == null) return false;
        var temp = full + ".part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ActiveEngine.Warning($"Could not write '{full}': {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }
}
