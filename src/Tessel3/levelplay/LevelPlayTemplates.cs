using System.Numerics;
using Tessel3.Platform;

namespace Tessel3;

/// <summary>The templates of level play.</summary>
public static class LevelPlayTemplates
{
    public const string TilePath = "Tile";

    /// <summary>
    /// Slightly under the 1.0 slot spacing, so tray neighbours 1 unit apart never overlap through float error.
    /// </summary>
    public static readonly Vector2 TileBoxSize = new(0.96f, 0.96f);

    /// <summary>Registers the tile template: a picture (1 unit at 128 pixels per unit), a trigger box and the tile component.</summary>
    public static Template Register(ResourceStore resources)
    {
        var template = new Template(TilePath, engine =>
        {
            var o = new SceneObject(engine, "Tile");
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = engine.Resources.LoadSprite("Tile/Face");
            var box = o.AddComponent<TriggerBox>();
            box.Size = TileBoxSize;
            o.AddComponent<TileInGame>();
            return o;
        });
        resources.Register(TilePath, template);
        return template;
    }
}
