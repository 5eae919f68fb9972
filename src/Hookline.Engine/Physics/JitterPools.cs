using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Hookline.Engine.Physics;

/// <summary>
/// Jitter makes its bookkeeping of touching bodies on demand: an arbiter object for each new pair (kept in a
/// pool once the pair parts), a slot in its pair table, an island to merge into, and a set of contacts on each
/// body that grows from nothing at the body's first touch. A level's first touches (a cut piece landing, the
/// player on the board) then allocate in the middle of play. Here the world's pools and tables are filled
/// when it is made and each body's contact set is given room when the body is, all through Jitter's own
/// (non-public) fields, read once. None of it changes what is simulated: pooled arbiters and islands carry no
/// state until used, and a set with room kept from the start holds and walks its items in the same order.
/// When a Jitter version lacks one of the fields, that part is skipped (<see cref="Missing"/> names it).
/// </summary>
internal static class JitterPools
{
    /// <summary>Arbiters and islands ready in a new world's pools: a level's pairs at once, with a shatter's.</summary>
    public const int PooledArbiters = 512;

    public const int PooledIslands = 64;

    /// <summary>Room in each body's contact set: a body resting on one or two others, or a cube among a few.</summary>
    public const int ContactsPerBody = 4;

    /// <summary>Room in each pair-table shard of a new world.</summary>
    public const int PairsPerShard = 64;

    /// <summary>Room in the world's per-step lists (the contacts sorted for the solver, the islands' ranges, new pairs).</summary>
    public const int StepListRoom = 2048;

    // The world's lists and tables that a step fills and that grow from nothing at the first contacts.
    private static readonly string[] StepLists =
        ["islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints", "dispatchArbiters", "retiredArbiters", "handleToIsland", "inactivateIslands"];

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Instance);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Instance);
    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Instance);
    private static readonly FieldInfo? Shards = Arbiters?.FieldType.GetField("dictionaries", Instance);
    private static readonly FieldInfo? Contacts = typeof(RigidBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Instance);

    /// <summary>The fields this Jitter version lacks (empty when everything is filled).</summary>
    public static IReadOnlyList<string> Missing { get; } =
    [
        .. new (string Name, object? Field)[]
        {
            ("World.arbiterPool", ArbiterPool), ("World.islandPool", IslandPool), ("World.arbiters", Arbiters),
            ("ShardedDictionary.dictionaries", Shards), ("RigidBody.InternalContacts", Contacts), ("Island.InternalBodies", IslandBodies),
        }.Where(f => f.Field is null).Select(f => f.Name),
    ];

    /// <summary>Fills a new world's arbiter and island pools and gives its pair table room.</summary>
    public static void Fill(World world)
    {
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(PooledArbiters);
            while (arbiters.Count < PooledArbiters)
            {
                arbiters.Push(new Arbiter());
            }
        }
        if (IslandPool?.GetValue(world) is Stack<Island> islands)
        {
            islands.EnsureCapacity(PooledIslands);
            while (islands.Count < PooledIslands)
            {
                var island = new Island();
                (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(ContactsPerBody);
                islands.Push(island);
            }
        }
        foreach (var name in StepLists)
        {
            EnsureCapacity(typeof(World).GetField(name, Instance)?.GetValue(world), StepListRoom);
        }
        if (Arbiters?.GetValue(world) is { } table && Shards?.GetValue(table) is Array shards)
        {
            foreach (var shard in shards)
            {
                EnsureCapacity(shard, PairsPerShard);
            }
        }
    }

    // List, Stack, HashSet and Dictionary all have it.
    private static void EnsureCapacity(object? collection, int capacity)
        => collection?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [capacity]);

    /// <summary>Gives a new body's contact set room for its first touches.</summary>
    public static void Prepare(RigidBody body)
        => (Contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(ContactsPerBody);
}
