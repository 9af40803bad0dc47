namespace TileBlast.Engine.Content;

/// <summary>Resource paths: forward slashes, no extension, matched without regard to case.</summary>
public static class ResourcePath
{
    public static string Normalize(string path)
    {
        // Most paths come in their normal form already (a scene switch looks up hundreds): they are kept as they are.
        if (IsNormal(path)) return path;
        var p = path.Replace('\\', '/').Trim();
        while (p.Contains("//")) p = p.Replace("//", "/");
        p = p.Trim('/');
        return p.ToLowerInvariant();
    }

    // Plain ASCII with no capital, no backslash and no double slash, and neither a slash nor a space at either end:
    // what the steps above would return unchanged.
    private static bool IsNormal(string path)
    {
        if (path.Length == 0) return true;
        if (IsEdge(path[0]) || IsEdge(path[^1])) return false;
        var previous = '\0';
        foreach (var c in path)
        {
            if (c >= 0x80 || c is >= 'A' and <= 'Z' || c == '\\' || (c == '/' && previous == '/')) return false;
            previous = c;
        }
        return true;

        static bool IsEdge(char c) => c == '/' || c == '\\' || char.IsWhiteSpace(c);
    }

    /// <summary>The path without a file extension in its last step.</summary>
    public static string WithoutExtension(string path)
    {
        var slash = path.LastIndexOf('/');
        var dot = path.LastIndexOf('.');
        return dot > slash && dot > 0 ? path[..dot] : path;
    }

    /// <summary>True when a relative path stays inside its folder (no "..", no root, no drive).</summary>
    public static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || p.Contains(':') || p.Contains('\0')) return false;
        foreach (var part in p.Split('/'))
            if (part == "..") return false;
        return true;
    }

    /// <summary>Joins a folder and a relative path, or null when the result would leave the folder.</summary>
    public static string? SafeJoin(string folder, string relative)
    {
        if (!IsSafeRelative(relative)) return null;
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
