namespace Tessel3.Platform;

/// <summary>
/// Names a scene object by the names from its root down, "UIRootCanvas/UI/Menu/StartPanel/StartGame", so a
/// recorded press can find its element again in another window. A name shared by earlier siblings carries
/// the number of those before it ("Tile#3"); names are not expected to hold "/" or "#".
/// </summary>
public static class UiPath
{
    public static string Of(SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p is not null; p = p.Parent)
        {
            var siblings = p.Parent?.Children ?? p.Engine.Roots;
            int before = 0;
            foreach (var s in siblings)
            {
                if (ReferenceEquals(s, p)) break;
                if (s.Name == p.Name) before++;
            }
            parts.Add(before == 0 ? p.Name : p.Name + "#" + before);
        }
        parts.Reverse();
        return string.Join('/', parts);
    }

    /// <summary>The object the path names, or null when there is none.</summary>
    public static SceneObject? Find(Engine engine, string path)
    {
        IReadOnlyList<SceneObject> level = engine.Roots;
        SceneObject? found = null;
        foreach (var part in path.Split('/'))
        {
            var (name, index) = Split(part);
            found = null;
            foreach (var o in level)
            {
                if (o.IsDestroyed || o.Name != name) continue;
                if (index-- == 0) { found = o; break; }
            }
            if (found is null) return null;
            level = found.Children;
        }
        return found;
    }

    private static (string Name, int Index) Split(string part)
    {
        int hash = part.LastIndexOf('#');
        return hash > 0 && int.TryParse(part.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            ? (part[..hash], n) : (part, 0);
    }
}
