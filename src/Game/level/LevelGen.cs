using System.Diagnostics;
using System.Numerics;
using Deepwake.Engine;

namespace Deepwake.Game;

/// <summary>
/// The level's generator. When the level starts it grows the floor by random walks on a grid of step 4,
/// has the tile painter paint it, rings it with wall blocks from the pool and, one frame later, populates the
/// level from its spawn orders; then it sets <see cref="GameStarted"/>.
/// </summary>
public sealed class LevelGen : Component
{
    // A last-point order takes one of the spawn points from 40 to 21 places before the end of the list.
    private const int LastPointsFrom = 40;
    private const int LastPointsTo = 20;
    private const float WallChildHeight = 1.74f;

    // The authored pause between generation steps: in effect, the next frame.
    private const float StepWait = 0.00001f;

    /// <summary>The current level's generator.</summary>
    public static LevelGen? instance => Singleton.Of<LevelGen>();

    /// <summary>Spawn orders, processed in list order.</summary>
    public List<LevelSpawn> Generate = new();

    /// <summary>Set once population is complete; starts the level clock and the kill target check.</summary>
    public bool GameStarted;

    /// <summary>Pool id of the wall block.</summary>
    public int Wall_ID;

    /// <summary>Pool id of the broken-wall block that explosions place around newly opened floor.</summary>
    public int BrokenWall_ID;

    /// <summary>Parent of every wall block, created at start.</summary>
    public SceneObject? tileP;

    /// <summary>The walk positions, in the order they were added.</summary>
    public OrderedSet<Vector2Int> createdTiles = new();

    /// <summary>Hand-placed floor pieces whose border check runs after population.</summary>
    public List<SceneObject> Floors = new();

    /// <summary>Floor cells.</summary>
    public PointList FloorsT = new();

    /// <summary>Spawn points, two per walk position, in painting order.</summary>
    public List<Vector2> FloorsSpawn = new();

    /// <summary>Floor cells with each coordinate cut to a whole number.</summary>
    public List<Vector2> CheckFloor = new();

    /// <summary>Positions where wall blocks were placed (z = 0).</summary>
    public List<Vector3> Walls = new();

    /// <summary>Wall positions: every enabled wall block adds its own, explosions add theirs.</summary>
    public PointList CheckWalls = new();

    /// <summary>Anchors of the <see cref="PrefabSpawnPoint.Wall"/> placement: every enabled wall block.</summary>
    public OrderedSet<SceneObject> WallsSpawn = new();

    /// <summary>Authored anchors of the <see cref="PrefabSpawnPoint.Lower"/> placement.</summary>
    public List<SceneObject> LowerWall = new();

    /// <summary>Authored points of the <see cref="PrefabSpawnPoint.UpperWall"/> placement.</summary>
    public List<Vector3> UpperWalls = new();

    /// <summary>Steps of one random walk.</summary>
    public int tileAmount;

    /// <summary>Cap on the number of walk positions (tested before each walk).</summary>
    public int TotalTileAmount;

    /// <summary>Number of random walks.</summary>
    public int tileAmountCOunt;

    /// <summary>Spacing of the wall rings.</summary>
    public int TileSize;

    public float chanceup;

    public float chanceright;

    public float chanceDown;

    /// <summary>Wall rings are placed at 1 … Extras − 1 times <see cref="TileSize"/>.</summary>
    public int Extras;

    /// <summary>Walkers of the walker-driven variant (<see cref="StartWalkers"/>), moved in turn.</summary>
    public List<PathWalker> Walkers = new();

    /// <summary>The walker that moves next.</summary>
    public int PathWalkerCount;

    /// <summary>
    /// An arena instead of random walks when above 0: every walk position within this many units of the generator,
    /// the one farthest down first (where the player comes in), then from the rim inward.
    /// </summary>
    public float ArenaRadius;

    // The four floor cells of a walk position, and the eight neighbours of a cell, on the 2-unit lattice.
    private static readonly Vector2Int[] BlockCells = [new(0, 0), new(2, 0), new(0, -2), new(2, -2)];
    private static readonly Vector2Int[] Neighbours8 =
        [new(0, 2), new(0, -2), new(2, 0), new(-2, 0), new(2, 2), new(-2, 2), new(-2, -2), new(2, -2)];

    // Wall positions already placed, beside the ordered Walls list, and the cells planned for walls in one pass.
    private readonly CellSet _wallCells = new();
    private readonly CellSet _planned = new();

    // When generation began, for the time the level took to be ready to play.
    private long _startedAt;

    // The enabled wall block of each wall cell, so an explosion finds the blocks around a hole without a search.
    private readonly Dictionary<Vector2Int, SpriteEdgeCheck> _blocks = new();
    private readonly HashSet<Vector2Int> _redressed = new(256);

    /// <summary>The current level's generator, or null when there is none (or it has gone).</summary>
    public static LevelGen? Current => instance;

    /// <summary>The enabled wall block standing on the cell of <paramref name="point"/>, or null.</summary>
    public SpriteEdgeCheck? BlockAt(Vector2 point) => _blocks.GetValueOrDefault(PointList.CellOf(point));

    /// <summary>
    /// Lists an enabled block as a wall: an anchor of the wall placement, a wall cell (once) and the block of its
    /// cell.
    /// </summary>
    internal void AddBlock(SpriteEdgeCheck block)
    {
        var at = block.Transform.Position2D;
        WallsSpawn.Add(block.SceneObject);
        if (!CheckWalls.Contains(at))
        {
            CheckWalls.Add(at);
        }

        _blocks[PointList.CellOf(at)] = block;
    }

    /// <summary>Takes a block switched off or gone out of the wall lists, so nothing anchors on it or sees a wall there.</summary>
    internal void RemoveBlock(SpriteEdgeCheck block)
    {
        var at = block.Transform.Position2D;
        var cell = PointList.CellOf(at);
        if (!_blocks.TryGetValue(cell, out var listed) || listed != block)
        {
            return;
        }

        _blocks.Remove(cell);
        WallsSpawn.Remove(block.SceneObject);
        CheckWalls.Remove(at);
    }

    /// <summary>Re-dresses the enabled blocks on the eight cells around <paramref name="point"/> for the floor opened there.</summary>
    public void RedressAround(Vector2 point)
    {
        var cell = PointList.CellOf(point);
        foreach (var side in Neighbours8)
        {
            if (_blocks.TryGetValue(cell + side, out var block) && block.IsAlive())
            {
                block.CheckEdgesExplosion();
            }
        }
    }

    /// <summary>
    /// Re-dresses the blocks around every opened point, each block once however many of the points it borders (a
    /// blast opens many cells side by side).
    /// </summary>
    public void RedressAround(List<Vector2> points)
    {
        var done = _redressed;
        done.Clear();
        foreach (var point in points)
        {
            var cell = PointList.CellOf(point);
            foreach (var side in Neighbours8)
            {
                var around = cell + side;
                if (done.Add(around) && _blocks.TryGetValue(around, out var block) && block.IsAlive())
                {
                    block.CheckEdgesExplosion();
                }
            }
        }
    }

    /// <summary>
    /// Room for <paramref name="count"/> items in a list about to get them all: the power of two a list that grew to
    /// them by doubling would have, so the few added later (a blast's broken walls) find room as they did then.
    /// </summary>
    internal static int Room(int count) => (int)BitOperations.RoundUpToPowerOf2((uint)count);

    /// <summary>The walk thresholds as one value.</summary>
    public WalkChances Chances => new(chanceup, chanceright, chanceDown);

    /// <summary>A walk of <paramref name="walkLength"/> steps from <paramref name="startPosition"/> with this level's thresholds.</summary>
    public OrderedSet<Vector2Int> SimpleRandomWalk(Vector2Int startPosition, int walkLength) =>
        ProceduralGenerationAlgorithms.SimpleRandomWalk(startPosition, walkLength, World.Random, Chances);

    /// <summary>
    /// The level's walk positions: <see cref="tileAmountCOunt"/> walks of <see cref="tileAmount"/> steps, each from a
    /// random position already reached; once more than <see cref="TotalTileAmount"/> are held, the newest are trimmed
    /// to the cap and no more walks are made.
    /// </summary>
    public OrderedSet<Vector2Int> RunRandomWalk(Vector2Int position)
    {
        var random = World.Random;
        var chances = Chances;
        var positions = new OrderedSet<Vector2Int>(Math.Max(0, Math.Min(TotalTileAmount, tileAmount * tileAmountCOunt)) + 1);
        for (var i = 0; i < tileAmountCOunt; i++)
        {
            if (positions.Count > TotalTileAmount)
            {
                positions.TrimTo(TotalTileAmount);
                break;
            }

            ProceduralGenerationAlgorithms.WalkInto(positions, position, tileAmount, random, chances);
            position = positions[random.Range(0, positions.Count)];
        }

        return positions;
    }

    /// <summary>The walk positions of a round arena of <paramref name="radius"/> units about <paramref name="centre"/>: the lowest first, then the rim inward.</summary>
    public static OrderedSet<Vector2Int> Arena(Vector2Int centre, float radius)
    {
        var step = Direction2D.cardinalDirectionsList[0].Y;
        var reach = (int)(radius / step);
        var inside = new List<(Vector2Int Position, int Distance)>();
        for (var y = -reach; y <= reach; y++)
        {
            for (var x = -reach; x <= reach; x++)
            {
                var d = (x * x) + (y * y);
                if (d * step * step <= radius * radius)
                {
                    inside.Add((new Vector2Int(centre.X + (x * step), centre.Y + (y * step)), d));
                }
            }
        }

        // Farthest from the centre first; among equals, lower first, then left to right.
        inside.Sort((a, b) => b.Distance != a.Distance ? b.Distance.CompareTo(a.Distance) : a.Position.Y != b.Position.Y ? a.Position.Y.CompareTo(b.Position.Y) : a.Position.X.CompareTo(b.Position.X));
        var positions = new OrderedSet<Vector2Int>(inside.Count + 1);
        positions.Add(new Vector2Int(centre.X, centre.Y - (reach * step)));
        foreach (var (position, _) in inside)
        {
            positions.Add(position);
        }

        return positions;
    }

    /// <summary>Rings every walk position with wall blocks from the pool where there is neither floor nor a wall yet.</summary>
    public void createWall()
    {
        CheckWalls.Clear();
        if (_wallCells.Count != Walls.Count)
        {
            _wallCells.Clear();
            foreach (var wall in Walls)
            {
                _wallCells.Add(Vector2Int.RoundToInt(new Vector2(wall.X, wall.Y)));
            }
        }

        // The cells first, then the blocks for all of them from one walk of the pool, placed in the same order.
        var cells = new List<Vector2Int>();
        var planned = _planned;
        planned.Clear();
        foreach (var (a, b) in createdTiles)
        {
            for (var i = 1; i < Extras; i++)
            {
                var d = i * TileSize;
                PlanWall(new Vector2Int(a, b + d), cells, planned);
                PlanWall(new Vector2Int(a, b - d), cells, planned);
                PlanWall(new Vector2Int(a + d, b), cells, planned);
                PlanWall(new Vector2Int(a - d, b), cells, planned);
                PlanWall(new Vector2Int(a + d, b + d), cells, planned);
                PlanWall(new Vector2Int(a - d, b + d), cells, planned);
                PlanWall(new Vector2Int(a - d, b - d), cells, planned);
                PlanWall(new Vector2Int(a + d, b - d), cells, planned);
            }
        }

        if (Extras >= 2)
        {
            CloseGaps(cells, planned);
        }

        PlaceWalls(cells);
    }

    /// <summary>
    /// Runs the spawn orders in list order, then the border check of every hand-placed floor piece, and sets
    /// <see cref="GameStarted"/>. An attempt whose index range does not fit its list is skipped, with one
    /// warning per order; the flag is set however population ends.
    /// </summary>
    public void Spawner()
    {
        try
        {
            for (var i = 0; i < Generate.Count; i++)
            {
                if (Generate[i] is { } order)
                {
                    Spawn(order);
                }
            }

            foreach (var floor in Floors)
            {
                if (floor.IsAlive() && floor.GetComponent<FloorCheck>() is { } check)
                {
                    check.CheckBorder();
                }
            }
        }
        finally
        {
            GameStarted = true;
            if (_startedAt != 0)
            {
                Log.Info($"Level generated in {Stopwatch.GetElapsedTime(_startedAt).TotalMilliseconds:0} ms ({Walls.Count} walls)");
                _startedAt = 0;
            }
        }
    }

    /// <summary>
    /// The walker-driven variant (nothing starts it): <see cref="tileAmount"/> steps, each moving the next walker by
    /// <see cref="TileSize"/> and painting where it lands, one frame apart; the walls come at the end.
    /// </summary>
    public void StartWalkers() => StartSequence(WalkWithWalkers());

    protected override void Awake() => Singleton.Publish(this);

    protected override void Start()
    {
        _startedAt = Stopwatch.GetTimestamp();
        // Authored lists may come as null from a level file; an absent list is an empty one.
        Generate ??= new();
        Floors ??= new();
        LowerWall ??= new();
        UpperWalls ??= new();
        Walkers ??= new();

        var origin = Vector2Int.RoundToInt(Transform.Position2D);
        createdTiles = ArenaRadius > 0f ? Arena(origin, ArenaRadius) : RunRandomWalk(origin);
        if (TilemapVisualizer.instance is { } painter && painter.IsAlive())
        {
            painter.Clear();
            painter.PaintFloorTiles(createdTiles);
        }

        if (SkillManager.instance is { MoChest: true } skills && skills.IsAlive())
        {
            Generate.Add(new LevelSpawn
            {
                ad = "MoChest",
                IDs = [125],
                Possibilyt = 1f,
                SpawnEveryWhere = true,
                WallChild = false,
                point = PrefabSpawnPoint.Floor,
                Count = 1,
            });
        }

        tileP = World.CreateObject("TİLES");
        createWall();
        StartSequence(PopulateNextFrame());
    }

    private IEnumerator<Wait> PopulateNextFrame()
    {
        // The blocks placed this frame exist (and have dressed themselves) before anything is spawned on them.
        yield return Wait.Seconds(StepWait);
        Spawner();
    }

    private IEnumerator<Wait> WalkWithWalkers()
    {
        var painter = TilemapVisualizer.instance;
        for (var step = 0; step < tileAmount && Walkers.Count > 0; step++)
        {
            PathWalkerCount = ((PathWalkerCount % Walkers.Count) + Walkers.Count) % Walkers.Count;
            var walker = Walkers[PathWalkerCount];
            PathWalkerCount = (PathWalkerCount + 1) % Walkers.Count;
            if (walker.IsAlive())
            {
                walker.MoveGen(World.Random.Value);
                var cell = Vector2Int.RoundToInt(walker.Transform.Position2D);
                if (createdTiles.Add(cell) && painter.IsAlive())
                {
                    painter.PaintMultpleFloorTile(painter.DarkFloorTilemap, painter.FloorTile, cell);
                }
            }

            yield return Wait.Seconds(StepWait);
        }

        tileP ??= World.CreateObject("TİLES");
        createWall();
    }

    /// <summary>
    /// The rings start from each position's top-left cell, so no ray ever reaches some cells along the block's lower
    /// and right sides, such as (a + 2, b − 4) and (a + 4, b − 2): the floor would be open there. Every floor cell's
    /// eight neighbours that are still neither floor nor wall get a block too.
    /// </summary>
    private void CloseGaps(List<Vector2Int> cells, CellSet planned)
    {
        foreach (var position in createdTiles)
        {
            foreach (var cell in BlockCells)
            {
                foreach (var side in Neighbours8)
                {
                    PlanWall(position + cell + side, cells, planned);
                }
            }
        }
    }

    private void PlanWall(Vector2Int cell, List<Vector2Int> cells, CellSet planned)
    {
        if (!_wallCells.Contains(cell) && !FloorsT.Contains(cell) && planned.Add(cell))
        {
            cells.Add(cell);
        }
    }

    private void PlaceWalls(List<Vector2Int> cells)
    {
        if (cells.Count == 0)
        {
            return;
        }

        var blocks = new List<SceneObject>(cells.Count);
        var parent = tileP.IsAlive() ? tileP.Transform : null;
        if (ObjectPool.instance is { } pool && pool.IsAlive())
        {
            pool.GetPooledObjects(Wall_ID, cells.Count, blocks, parent);
        }

        // Every block enabled lists itself: room for all of them at once.
        Walls.EnsureCapacity(Room(Walls.Count + blocks.Count));
        CheckWalls.EnsureCapacity(Room(CheckWalls.Count + blocks.Count));
        WallsSpawn.EnsureCapacity(Room(WallsSpawn.Count + blocks.Count));
        for (var i = 0; i < blocks.Count; i++)
        {
            var cell = cells[i];
            var block = blocks[i];
            block.Transform.Position = cell.ToVector3();
            block.Transform.Rotation = Quaternion.Identity;
            block.SetActive(true);
            block.Transform.SetParent(parent);
            Walls.Add(cell.ToVector3());
            _wallCells.Add(cell);
        }

        if (blocks.Count < cells.Count)
        {
            Log.Warning($"The level has no wall block: pool id {Wall_ID} gives no object, so no walls are placed.");
        }
    }

    private void Spawn(LevelSpawn order)
    {
        var random = World.Random;
        var warned = false;
        for (var attempt = 0; attempt < order.Count; attempt++)
        {
            if (random.Value > order.Possibilyt)
            {
                continue;
            }

            if (order.IDs is not { Length: > 0 } ids)
            {
                Log.Warning($"Spawn order '{order.ad}' has no pool ids; it spawns nothing.");
                return;
            }

            var id = ids[random.Range(0, ids.Length)];
            if (!TryPlace(order, random, out var placement, out var problem))
            {
                if (!warned)
                {
                    warned = true;
                    Log.Warning($"Spawn order '{order.ad}': {problem}; its attempts there are skipped.");
                }

                continue;
            }

            if (ObjectPool.instance is not { } pool || !pool.IsAlive() || pool.GetPooledObject(id) is not { } obj)
            {
                continue;
            }

            placement.Apply(obj);
            obj.SetActive(true);
        }
    }

    private bool TryPlace(LevelSpawn order, GameRandom random, out Placement placement, out string problem)
    {
        var n = FloorsSpawn.Count;
        placement = default;
        if (order.SpawnEveryWhere)
        {
            return TryPick(FloorsSpawn, 0, n, "spawn points", random, out placement, out problem);
        }

        if (order.SpawnLastPoint)
        {
            return TryPick(FloorsSpawn, n - LastPointsFrom, n - LastPointsTo, "spawn points", random, out placement, out problem);
        }

        if (order.SpawnChestPositions)
        {
            var w = random.Value;
            var (from, to) = w < 0.25f ? (n - 50, n - 40) : w < 0.5f ? (0, 20) : (n / 2, (n / 2) + 10);
            return TryPick(FloorsSpawn, from, to, "spawn points", random, out placement, out problem);
        }

        var (x, y) = order.Distance;
        switch (order.point)
        {
            case PrefabSpawnPoint.Wall:
                if (!TryIndex(x, y, WallsSpawn.Count, "wall anchors", random, out var k, out problem))
                {
                    return false;
                }

                return TryAnchor(WallsSpawn[k], order.WallChild ? Placement.Kind.WallChild : Placement.Kind.AboveWall, out placement, ref problem);
            case PrefabSpawnPoint.Floor:
                return TryPick(FloorsSpawn, x, y, "spawn points", random, out placement, out problem);
            case PrefabSpawnPoint.Lower:
                if (!TryIndex(x, y, LowerWall.Count, "lower-wall anchors", random, out k, out problem))
                {
                    return false;
                }

                return TryAnchor(LowerWall[k], Placement.Kind.AtAnchor, out placement, ref problem);
            case PrefabSpawnPoint.UpperWall:
                if (!TryIndex(x, y, UpperWalls.Count, "upper-wall points", random, out k, out problem))
                {
                    return false;
                }

                placement = Placement.At(UpperWalls[k]);
                return true;
            default:
                problem = $"'{order.point}' is not a placement";
                return false;
        }
    }

    private static bool TryPick(List<Vector2> points, int from, int to, string what, GameRandom random, out Placement placement, out string problem)
    {
        placement = default;
        if (!TryIndex(from, to, points.Count, what, random, out var k, out problem))
        {
            return false;
        }

        placement = Placement.At(new Vector3(points[k], 0f));
        return true;
    }

    private static bool TryIndex(int from, int to, int count, string what, GameRandom random, out int index, out string problem)
    {
        if (from < 0 || to > count || from >= to)
        {
            index = -1;
            problem = $"the index range [{from}, {to}) does not fit its {count} {what}";
            return false;
        }

        index = random.Range(from, to);
        problem = "";
        return true;
    }

    private static bool TryAnchor(SceneObject? anchor, Placement.Kind kind, out Placement placement, ref string problem)
    {
        if (!anchor.IsAlive() || !anchor.ActiveInHierarchy)
        {
            placement = default;
            problem = "its chosen anchor no longer exists";
            return false;
        }

        placement = new Placement(kind, anchor, default);
        return true;
    }

    /// <summary>Where one spawned object goes.</summary>
    private readonly record struct Placement(Placement.Kind How, SceneObject? Anchor, Vector3 Point)
    {
        public enum Kind
        {
            AtPoint,
            AtAnchor,
            WallChild,
            AboveWall,
        }

        public static Placement At(Vector3 point) => new(Kind.AtPoint, null, point);

        public void Apply(SceneObject obj)
        {
            var t = obj.Transform;
            var onTop = new Vector3(0f, WallChildHeight, 0f);
            switch (How)
            {
                case Kind.AtPoint:
                    t.Position = Point;
                    break;
                case Kind.AtAnchor:
                    t.Position = Anchor!.Transform.Position;
                    break;
                case Kind.WallChild:
                    t.SetParent(Anchor!.Transform);
                    t.LocalPosition = onTop;
                    break;
                case Kind.AboveWall:
                    // Not attached: the same spot on top of the wall, in world space.
                    t.Position = Anchor!.Transform.TransformPoint(onTop);
                    break;
            }
        }
    }
}
