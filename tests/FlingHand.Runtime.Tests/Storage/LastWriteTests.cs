/*
 * Checks SafeFile.LastWriteUtc against a real temporary file, both with a name encoded beforehand
 * by Utf8Path and with the path alone. A missing file and a directory give DateTime.MinValue
 * instead of an exception.
 */
using FlingHand.Runtime.Storage;

namespace FlingHand.Runtime.Tests.Storage;

/// <summary>The file stamp a watcher reads every second of play.</summary>
public class LastWriteTests
{
    [Fact]
    public void ReadsTheFilesStamp_AndMinValueForNoFile_WithoutAllocating()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fh-stamp-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The space and the ü test the encoding: ü takes two bytes in UTF-8.
            var file = Path.Combine(dir, "remote config ü.json");
            File.WriteAllText(file, "{}");
            // The 890 ms make the equality checks fail if a stamp is cut to whole seconds.
            var when = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
            File.SetLastWriteTimeUtc(file, when);
            var missing = Path.Combine(dir, "gone.json");
            byte[] fileName = SafeFile.Utf8Path(file), missingName = SafeFile.Utf8Path(missing), dirName = SafeFile.Utf8Path(dir);

            Assert.Equal(when, SafeFile.LastWriteUtc(file, fileName));
            Assert.Equal(when, SafeFile.LastWriteUtc(file));
            Assert.Equal(DateTime.MinValue, SafeFile.LastWriteUtc(missing, missingName));
            Assert.Equal(DateTime.MinValue, SafeFile.LastWriteUtc(dir, dirName));

            // The names were encoded above, so their arrays do not count here.
            Assert.Equal(0, Allocations.PerCall(() => SafeFile.LastWriteUtc(file, fileName)));
            Assert.Equal(0, Allocations.PerCall(() => SafeFile.LastWriteUtc(missing, missingName)));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
