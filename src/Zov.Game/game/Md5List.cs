namespace Zov.Game;

/// <summary>
/// The server's MD5 list: one line per file, the prefixed file name, "|", the MD5 in
/// lower-case hexadecimal. The first 12 characters of the name (the platform prefix and its
/// underscore) are dropped before comparing.
/// </summary>
public static class Md5List
{
    public const int kPrefixLength = 12;

    /// <summary>The digest listed for <paramref name="fileName"/>, or null when no line names it.</summary>
    public static string? Find(string? listText, string fileName)
    {
        if (string.IsNullOrEmpty(listText)) return null;
        foreach (var raw in listText.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (line.Length < kPrefixLength) continue;
            var parts = line.Split('|');
            if (parts.Length < 2 || parts[0].Length < kPrefixLength) continue;
            if (parts[0].Substring(kPrefixLength) == fileName) return parts[1].Trim();
        }
        return null;
    }

    /// <summary>One line of the list, as the packer writes it.</summary>
    public static string FormatLine(string prefixedName, string md5) => prefixedName + "|" + md5 + "\n";
}
