using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Velorun.Engine;

/// <summary>
/// Gives the physics library's internal lists, tables and pools their room before a race, so no contact, island or
/// broadphase change grows one mid-race.
/// </summary>
/// <remarks>
/// Why: Jitter2 2.13 makes a contact's bookkeeping on first use — each shard of its contact table starts empty, the
/// pools of contacts and islands, the step's lists and queue of new and ended contacts, the repeatable solver's sorted
/// lists, the broadphase's lists of moved shapes and free nodes, and each body's contact and island sets start with
/// little or no room — and offers no way to size them. Its broadphase pair table is sized for thousands of pairs and
/// walked whole each step. All of this sits in private fields, reached here by name. A field a later version renames
/// is left alone (the world still works, only allocating again); the engine tests list every name so such an upgrade
/// fails them. When: this room can go once the library sizes or pools these itself.
/// </remarks>
internal static class JitterRoom
{
    /// <summary>A private member of the library reached by name, with the type it is used as; Found is null when gone.</summary>
    internal readonly record struct LibraryMember(string Where, Type Expected, Type? Found);

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    // Room for a hundred broadphase pairs (a race keeps a few dozen); the library grows the table when more are needed.
    private const int PairTableSize = 256;
    // More contacts than a race keeps at once: traffic side by side, the player against a car and a wall.
    private const int ArbiterRoom = 128;
    private const int ArbiterShardRoom = 16;
    private const int ContactRoom = 8;
    private const int IslandRoom = 16;

    // First, so every lookup below is listed as it is made.
    private static readonly List<LibraryMember> ReachedMembers = new();

    private static readonly FieldInfo? PotentialPairsField = Field(typeof(DynamicTree), "potentialPairs", typeof(object));
    private static readonly FieldInfo? PairSlotsField = Field(PotentialPairsField?.FieldType, "Slots", typeof(Array), BindingFlags.Public | BindingFlags.Instance);
    private static readonly FieldInfo? PairCountField = Field(PotentialPairsField?.FieldType, "count", typeof(int));
    private static readonly FieldInfo? FreeNodesField = Field(typeof(DynamicTree), "freeNodes", typeof(Stack<int>));
    private static readonly Bag MovedProxies = new(Field(typeof(DynamicTree), "movedProxies", typeof(object)));

    private static readonly FieldInfo? ArbitersField = Field(typeof(World), "arbiters", typeof(object));
    private static readonly FieldInfo? ArbiterShardsField = Field(ArbitersField?.FieldType, "dictionaries", typeof(Dictionary<ArbiterKey, Arbiter>[]));
    private static readonly FieldInfo? ArbiterPoolField = Field(typeof(World), "arbiterPool", typeof(Stack<Arbiter>));
    private static readonly FieldInfo? IslandPoolField = Field(typeof(World), "islandPool", typeof(Stack<Island>));
    private static readonly FieldInfo? DispatchArbitersField = Field(typeof(World), "dispatchArbiters", typeof(List<Arbiter>));
    private static readonly FieldInfo? RetiredArbitersField = Field(typeof(World), "retiredArbiters", typeof(List<Arbiter>));
    // Per stepping thread; the world steps on this one.
    private static readonly FieldInfo? DeferredContactsField = Field(typeof(World), "deferredContacts", typeof(ThreadLocal<Queue<int>>));
    private static readonly Bag DeferredArbiters = new(Field(typeof(World), "deferredArbiters", typeof(object)));
    private static readonly Bag BrokenArbiters = new(Field(typeof(World), "brokenArbiters", typeof(object)));
    // The repeatable solver's lists of islands and of contacts and constraints sorted into a fixed order.
    private static readonly SolveList[] SolveOrder =
        new[] { "islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints" }
            .Select(name => new SolveList(Field(typeof(World), name, typeof(object)))).ToArray();

    private static readonly FieldInfo? BodyContactsField = Field(typeof(JBody), "InternalContacts", typeof(HashSet<Arbiter>));
    private static readonly FieldInfo? BodyConnectionsField = Field(typeof(JBody), "InternalConnections", typeof(List<JBody>));
    private static readonly FieldInfo? BodyIslandField = Field(typeof(JBody), "InternalIsland", typeof(Island));
    private static readonly FieldInfo? IslandBodiesField = Field(typeof(Island), "InternalBodies", typeof(HashSet<JBody>));

    /// <summary>Every private member of the library this room reaches.</summary>
    internal static IReadOnlyList<LibraryMember> Reached => ReachedMembers;

    /// <summary>Swaps the broadphase's pair table for a small one while it is still empty.</summary>
    public static void ShrinkPairTable(DynamicTree tree)
    {
        var pairs = PotentialPairsField?.GetValue(tree);
        if (pairs is null || PairSlotsField?.GetValue(pairs) is not Array slots || PairCountField?.GetValue(pairs) is not 0)
        {
            return;
        }
        PairSlotsField.SetValue(pairs, Array.CreateInstance(slots.GetType().GetElementType()!, PairTableSize));
    }

    /// <summary>Room for a body's contacts and connections and for the bodies of its island.</summary>
    public static void MakeRoomForContacts(JBody b)
    {
        (BodyContactsField?.GetValue(b) as HashSet<Arbiter>)?.EnsureCapacity(ContactRoom);
        (BodyConnectionsField?.GetValue(b) as List<JBody>)?.EnsureCapacity(ContactRoom);
        if (BodyIslandField?.GetValue(b) is not { } island)
        {
            return;
        }
        (IslandBodiesField?.GetValue(island) as HashSet<JBody>)?.EnsureCapacity(IslandRoom);
    }

    /// <summary>Room for <paramref name="count"/> shapes leaving the broadphase or moving in one step.</summary>
    public static void MakeRoomForShapes(DynamicTree tree, int count)
    {
        // Each shape that leaves the broadphase frees a leaf and its parent.
        (FreeNodesField?.GetValue(tree) as Stack<int>)?.EnsureCapacity(2 * count);
        // Every shape may move in one step, a run's restart placing the cars.
        MovedProxies.Widen(tree, count);
    }

    /// <summary>Room for a race's contacts in the contact table, its pool (filled) and the step's lists.</summary>
    public static void MakeRoomForArbiters(World world)
    {
        if (ArbitersField?.GetValue(world) is { } table && ArbiterShardsField?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (var shard in shards)
            {
                shard.EnsureCapacity(ArbiterShardRoom);
            }
        }
        if (ArbiterPoolField?.GetValue(world) is Stack<Arbiter> arbiterPool)
        {
            arbiterPool.EnsureCapacity(ArbiterRoom);
            while (arbiterPool.Count < ArbiterRoom)
            {
                arbiterPool.Push(new Arbiter());
            }
        }
        (IslandPoolField?.GetValue(world) as Stack<Island>)?.EnsureCapacity(ArbiterRoom);
        (DispatchArbitersField?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(ArbiterRoom);
        (RetiredArbitersField?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(ArbiterRoom);
        (DeferredContactsField?.GetValue(world) as ThreadLocal<Queue<int>>)?.Value?.EnsureCapacity(ArbiterRoom);
        DeferredArbiters.Widen(world, ArbiterRoom);
        BrokenArbiters.Widen(world, ArbiterRoom);
        foreach (var list in SolveOrder)
        {
            list.Widen(world, ArbiterRoom);
        }
    }

    private static FieldInfo? Field(Type? owner, string name, Type expected, BindingFlags flags = Private)
    {
        var field = owner?.GetField(name, flags);
        ReachedMembers.Add(new LibraryMember((owner?.ToString() ?? "(missing)") + "." + name, expected, field?.FieldType));
        return field;
    }

    /// <summary>The library's bag keeps its items in an array it doubles when full; swapped for a wider one while empty.</summary>
    private sealed class Bag(FieldInfo? field)
    {
        private readonly FieldInfo? arrayField = JitterRoom.Field(field?.FieldType, "array", typeof(Array));
        private readonly FieldInfo? counterField = JitterRoom.Field(field?.FieldType, "counter", typeof(int));

        public void Widen(object owner, int room)
        {
            var bag = field?.GetValue(owner);
            if (bag is null || arrayField?.GetValue(bag) is not Array items || counterField?.GetValue(bag) is not 0 || items.Length >= room)
            {
                return;
            }
            arrayField.SetValue(bag, Array.CreateInstance(items.GetType().GetElementType()!, room));
        }
    }

    /// <summary>A solver list of entries private to the library, so its room is set through the list's own property.</summary>
    private sealed class SolveList(FieldInfo? field)
    {
        private readonly PropertyInfo? capacity = JitterRoom.Property(field?.FieldType, "Capacity", typeof(int));

        public void Widen(object owner, int room)
        {
            var list = field?.GetValue(owner);
            if (list is not null && capacity?.GetValue(list) is int now && now < room)
            {
                capacity.SetValue(list, room);
            }
        }
    }

    private static PropertyInfo? Property(Type? owner, string name, Type expected)
    {
        var property = owner?.GetProperty(name);
        ReachedMembers.Add(new LibraryMember((owner?.ToString() ?? "(missing)") + "." + name, expected, property?.PropertyType));
        return property;
    }
}
