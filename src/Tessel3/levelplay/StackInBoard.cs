using Tessel3.Platform;

namespace Tessel3;

/// <summary>
/// The tray: at most seven tapped tiles, left to right. A new tile goes right after the last tile with its picture,
/// so tiles of one picture always stand together. The tray moves nothing itself: it tells each tile its slot.
/// </summary>
public class StackInBoard
{
    public const int Capacity = 7;

    public LinkedList<SceneObject> chosenTile = new();

    /// <summary>A tile's picture, compared by identity; tiles without one all count as the same picture.</summary>
    public static Sprite? PictureOf(SceneObject tile) => tile.GetComponent<SpriteRenderer>()?.Sprite;

    public void Darken(float r, float g, float b)
    {
        var tint = new Color(r, g, b, 1f);
        foreach (var tile in chosenTile)
            if (SceneObject.IsAlive(tile) && tile.GetComponent<SpriteRenderer>() is { } sr) sr.Color = tint;
    }

    public void Lighten()
    {
        foreach (var tile in chosenTile)
            if (SceneObject.IsAlive(tile) && tile.GetComponent<SpriteRenderer>() is { } sr) sr.Color = Color.White;
    }

    public int Available() => Capacity - chosenTile.Count;

    public bool IsFull() => chosenTile.Count > Capacity - 1;

    public int StackUp(SceneObject Tile, float x, float y)
    {
        int index = CalculatePosititonOfNewTile(Tile, x, y);
        int i = 0;
        foreach (var tile in Snapshot()) GameEventSystem.current.SelectedTileMove(tile, i++);
        return index;
    }

    public int CalculatePosititonOfNewTile(SceneObject Tile, float x, float y)
    {
        var board = BoardManager.instance;
        if (chosenTile.Count == 0)
        {
            board.AddToRecord(Tile, x, y);
            board.RecordClearMatch(Tile);
            chosenTile.AddFirst(Tile);
            return 0;
        }

        var picture = PictureOf(Tile);
        int c = 0, i = 0;
        foreach (var tile in chosenTile)
        {
            if (PictureOf(tile) == picture) c = i;
            i++;
        }
        bool firstAlike = PictureOf(chosenTile.First!.Value) == picture;

        if (c != 0 || firstAlike)
        {
            var node = chosenTile.First!;
            for (int k = 0; k < c; k++) node = node.Next!;
            board.AddToRecord(Tile, x, y);
            board.RecordClearMatch(Tile);
            chosenTile.AddAfter(node, Tile);
            return c + 1;
        }

        int n = chosenTile.Count;
        board.AddToRecord(Tile, x, y);
        board.RecordClearMatch(Tile);
        chosenTile.AddLast(Tile);
        return n;
    }

    /// <summary>Takes the first run of three alike from the left out of the list and hands it to the board.</summary>
    public bool CheckForMatch()
    {
        if (chosenTile.Count <= 2) return false;
        var runStart = chosenTile.First!.Value;
        int run = 0, i = 0, found = -1;
        foreach (var tile in chosenTile)
        {
            if (PictureOf(tile) == PictureOf(runStart))
            {
                run++;
                if (run == 3)
                {
                    found = i;
                    break;
                }
            }
            else
            {
                runStart = tile;
                run = 1;
            }
            i++;
        }
        if (found < 0) return false;

        var NeedRemoving = new List<SceneObject>(3);
        var node = chosenTile.First!;
        for (int k = 0; k < found - 2; k++) node = node.Next!;
        for (int k = 0; k < 3; k++)
        {
            var next = node.Next;
            NeedRemoving.Add(node.Value);
            chosenTile.Remove(node);
            node = next!;
        }
        BoardManager.instance.Delete(chosenTile, NeedRemoving);
        return true;
    }

    /// <summary>Undo's part: the tile leaves the list and the others are sent to their slots again.</summary>
    public void UponUndo(SceneObject Tile)
    {
        chosenTile.Remove(Tile);
        int pos = 0;
        foreach (var tile in Snapshot()) GameEventSystem.current.RearrangeBar(tile, pos++);
    }

    private SceneObject[] Snapshot()
    {
        var items = new SceneObject[chosenTile.Count];
        chosenTile.CopyTo(items, 0);
        return items;
    }
}
