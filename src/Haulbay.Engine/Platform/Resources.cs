namespace Haulbay.Engine;

/// <summary>
/// Read-only content shipped beside the program in the folder "Resources", addressed by paths
/// such as "Car/Car1" (the extension is found: .json, then .txt, then none).
/// </summary>
public static class Resources
{
    /// <summary>The resource folder; tests may point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The text of a resource, or null when there is none (no log).</summary>
    public static string? LoadText(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path)) return null;
        foreach (var ext in (string[])[".json", ".txt", ""])
        {
            var file = Path.Combine(Root, path + ext);
            try
            {
                if (File.Exists(file)) return File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Resource {path} unreadable: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
