namespace Tessel3;

/// <summary>
/// A fair player: it decides from what the screen shows (<see cref="PlayerSight"/>) and nothing else, so the
/// levels can be measured against people rather than against a program that reads hidden pictures. Models differ
/// in what they read and how far they think ahead. A model holds no state: one may play many deals at once, on
/// any threads.
/// </summary>
public sealed class PlayerModel
{
    /// <summary>Reads the free tiles and the tray, and takes the tap that leaves the tray best placed now, rather off a pile, never minding what it uncovers.</summary>
    public static readonly PlayerModel Casual = new("casual",
        "reads the free tiles and the tray, and takes the tap that leaves the tray best placed now, rather off a pile, never minding what it uncovers",
        readsCovered: false, lookahead: 0, new PlayerStyle(Stuck: 0.3, Under: 0.8, Freed: 0));

    /// <summary>Also reads the covered tiles that show a quarter of their face or more, and weighs every tap by what it uncovers, one tap ahead.</summary>
    public static readonly PlayerModel Typical = new("typical",
        "also reads the covered tiles that show a quarter of their face or more, and weighs every tap by what it uncovers, one tap ahead",
        readsCovered: true, lookahead: 1, new PlayerStyle());

    /// <summary>Reads what the typical player reads and plans three taps ahead.</summary>
    public static readonly PlayerModel Skilled = new("skilled",
        "reads what the typical player reads and plans three taps ahead",
        readsCovered: true, lookahead: 3, new PlayerStyle());

    public static IReadOnlyList<PlayerModel> All { get; } = [Casual, Typical, Skilled];

    public static PlayerModel? Find(string name) => All.FirstOrDefault(m => string.Equals(m.Name, name, StringComparison.OrdinalIgnoreCase));

    private readonly PlayerStyle _style;

    private PlayerModel(string name, string description, bool readsCovered, int lookahead, PlayerStyle style)
    {
        _style = style;
        Name = name;
        Description = description;
        ReadsCovered = readsCovered;
        Lookahead = lookahead;
    }

    public string Name { get; }
    /// <summary>The model in one sentence.</summary>
    public string Description { get; }
    /// <summary>Whether it reads the pictures of covered tiles that show enough of their face.</summary>
    public bool ReadsCovered { get; }
    /// <summary>Taps it thinks ahead, counting what they uncover; 0 thinks of the tray alone.</summary>
    public int Lookahead { get; }

    public override string ToString() => Name;

    /// <summary>
    /// What to do next. With tools left: the hint once the tray is in danger, undo when every tap loses, the
    /// shuffle when there is nothing left to undo.
    /// </summary>
    /// <param name="avoid">a tile not to tap now (the one just taken back), or -1</param>
    public PlayerMove Choose(PlayerView view, PlayerTools tools, int avoid = -1)
    {
        ArgumentNullException.ThrowIfNull(view);
        return Choose(Load(new PlayerPlanner(), view), tools, avoid);
    }

    private PlayerPlanner Load(PlayerPlanner planner, PlayerView view, int[]? readingOrder = null)
    {
        planner.Load(view, ReadsCovered, uncovers: Lookahead >= 1, _style, readingOrder);
        return planner;
    }

    private PlayerMove Choose(PlayerPlanner planner, PlayerTools tools, int avoid)
    {
        int depth = Math.Max(1, Lookahead);
        var (tile, value) = planner.Best(depth, avoid);
        // the tile just taken back is tapped again only when nothing else saves the game either
        if (avoid >= 0 && Doomed(tile, value)) (tile, value) = planner.Best(depth);
        bool doomed = Doomed(tile, value);
        if (tools.Hints > 0 && value < _style.Danger && (tile < 0 || !planner.Completes(tile))) return new PlayerMove(PlayerMoveKind.Hint);
        if (doomed && tools.Undos > 0 && tools.UndoableTaps > 0) return new PlayerMove(PlayerMoveKind.Undo);
        if (doomed && tools.Shuffles > 0) return new PlayerMove(PlayerMoveKind.Shuffle);
        return tile < 0 ? PlayerMove.Nothing : PlayerMove.TapOn(tile);
    }

    private static bool Doomed(int tile, double value) => tile < 0 || value <= PlayerPlanner.Loss + 100;

    /// <summary>Plays one deal of a level text (see <see cref="PlayerBoard.FromText"/>) as level <paramref name="level"/> deals it.</summary>
    public DealOutcome Play(string levelText, int level, int seed, bool tools) =>
        Play(PlayerBoard.FromText(levelText), PlayerGame.PicturesFor(level), seed, tools);

    /// <summary>Plays one deal to its end: the deal of <paramref name="seed"/>, with three of each tool or none.</summary>
    public DealOutcome Play(PlayerBoard board, int pictures, int seed, bool tools) => Play(new PlayerGame(board, pictures, seed), tools);

    /// <summary>Plays a game on from where it stands to its end, with three of each tool or none.</summary>
    public DealOutcome Play(PlayerGame game, bool tools)
    {
        ArgumentNullException.ThrowIfNull(game);
        var left = tools ? PlayerTools.ThreeEach : PlayerTools.None;
        int avoid = -1;
        // one deal's looks and thoughts reuse their room
        var sight = new SightCache(game.Board);
        var planner = new PlayerPlanner();
        // every tap or tool moves the game on, and undo is limited: this bound is never reached by a sound model
        for (int step = 0, limit = 2 * game.Board.Count + 100; !game.Over && step < limit; step++)
        {
            var move = Choose(Load(planner, PlayerSight.See(sight, game), game.Board.ReadingOrder), left with { UndoableTaps = game.UndoableTaps }, avoid);
            avoid = -1;
            switch (move.Kind)
            {
                case PlayerMoveKind.Tap when game.Tap(move.Tile):
                    break;
                case PlayerMoveKind.Undo:
                    avoid = game.Undo();
                    left = left with { Undos = left.Undos - 1 };
                    break;
                case PlayerMoveKind.Shuffle:
                    game.Shuffle();
                    left = left with { Shuffles = left.Shuffles - 1 };
                    break;
                case PlayerMoveKind.Hint:
                    game.Hint();
                    left = left with { Hints = left.Hints - 1 };
                    break;
                case PlayerMoveKind.None:
                    // nothing free and the game not over: only a deal not made of triples comes to this
                    return Outcome(game, tools, left);
                default:
                    throw new InvalidOperationException($"the {Name} player chose {move}, which the game refused");
            }
        }
        return Outcome(game, tools, left);
    }

    private static DealOutcome Outcome(PlayerGame game, bool tools, PlayerTools left)
    {
        var all = tools ? PlayerTools.ThreeEach : PlayerTools.None;
        return new DealOutcome(game.Won, game.Taps, game.Left, all.Undos - left.Undos, all.Shuffles - left.Shuffles, all.Hints - left.Hints);
    }
}
