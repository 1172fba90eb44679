using System.Numerics;
using System.Reflection;
using Jitter2.Collision;

namespace Doubleroll.Engine.Physics;

// Keeping the broad phase's table of potential pairs no larger than its pairs need.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Fewest slots the broad phase's pair table is brought back to after a step. Jitter2 keeps
    /// the table at 16,384 slots or more and walks every slot each step to find its pairs (about
    /// 17 µs a step, a sixth of a headless frame), while a level has some ten to two hundred
    /// pairs. Its own growth (at half full) and its trimming still apply. The order the pairs are
    /// visited in changes with the size; nothing depends on it (see <c>GatherContacts</c>).
    /// </summary>
    internal const int PairTableSlots = 512;

    /// <summary>
    /// Slots for <paramref name="pairs"/> pairs: four per pair (a power of two, at least
    /// <see cref="PairTableSlots"/>). Jitter2 doubles the table at half full, so a table brought
    /// to this size grows again only when its pairs double, and a grown one shrinks only when
    /// they fall to an eighth of its size: a count near a threshold cannot make it grow and
    /// shrink in turn.
    /// </summary>
    internal static int PairTableSlotsFor(int pairs) => (int)Math.Max(PairTableSlots, BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pairs) * 4));

    // The reflected members are shared and read-only; each system has its own access (its argument
    // array and boxed sizes are written on a shrink, and worlds step on parallel threads).
    private static readonly (FieldInfo Field, MethodInfo Resize)? s_pairTableMembers = PairTableAccess.Find();
    private readonly PairTableAccess? _pairTable = s_pairTableMembers is { } m ? new PairTableAccess(m.Field, m.Resize) : null;

    /// <summary>Slots of the broad phase's pair table now (tests; 0 when the table cannot be reached).</summary>
    internal int PairTableLength => World.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>
    /// After a step: a table at least twice the size its pairs need
    /// (<see cref="PairTableSlotsFor"/>) is rehashed into that size. The pairs are the same; only the order the broad phase visits
    /// them changes, which the solver does not depend on (the slot of a pair already differs
    /// from one process to the next: its hash is seeded per process).
    /// </summary>
    private void KeepPairTableSmall()
    {
        var (slots, count) = World.DynamicTree.HashSetInfo;
        int wanted = PairTableSlotsFor(count);
        if (slots < 2 * wanted) return;
        ResizePairTable(wanted);
    }

    /// <summary>Rehashes the broad phase's pairs into <paramref name="slots"/> slots (a power of two, at least twice its pairs).</summary>
    internal void ResizePairTable(int slots) => _pairTable?.Shrink(World.DynamicTree, slots);

    /// <summary>
    /// The pair table is private to Jitter2's tree: its field and its resize method are found
    /// once by name. If a later version renames them, the table keeps Jitter2's own size (a test
    /// notices) and nothing else changes. One access per system: it is not safe to share between
    /// threads.
    /// </summary>
    private sealed class PairTableAccess
    {
        private readonly FieldInfo _field;
        private readonly MethodInfo _resize;
        // One argument array, reused (and its boxed sizes, one per size): a shrink allocates only its new slots.
        private readonly object[] _args = new object[1];
        private readonly Dictionary<int, object> _boxed = new();

        public PairTableAccess(FieldInfo field, MethodInfo resize)
        {
            _field = field;
            _resize = resize;
        }

        public static (FieldInfo Field, MethodInfo Resize)? Find()
        {
            var field = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
            var resize = field?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
            if (field is null || resize is null)
            {
                Log.Warning("physics: the broad phase's pair table was not found; it keeps its own size");
                return null;
            }
            return (field, resize);
        }

        /// <summary>Rehashes the tree's pairs into <paramref name="slots"/> slots (a power of two).</summary>
        public void Shrink(DynamicTree tree, int slots)
        {
            if (!_boxed.TryGetValue(slots, out var boxed)) _boxed[slots] = boxed = slots;
            _args[0] = boxed;
            _resize.Invoke(_field.GetValue(tree), _args);
        }
    }
}
