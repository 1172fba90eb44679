using System.Reflection;
using Jitter2.Collision;

namespace Doubleroll.Engine.Physics;

// Keeping the broad phase's table of potential pairs no larger than its pairs need.
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Slots the broad phase's pair table is brought back to after a step. Jitter2 keeps the
    /// table at 16,384 slots or more and walks every slot each step to find its pairs (about
    /// 17 µs a step, a sixth of a headless frame), while a level has some ten to two hundred
    /// pairs. Its own growth (at half full) and its trimming still apply above this size.
    /// </summary>
    internal const int PairTableSlots = 2048;

    // The table shrinks only when a quarter of the small size holds its pairs, so that a count
    // near the growth threshold cannot make it grow and shrink in turn.
    private const int PairTableShrinkCount = PairTableSlots / 4;

    private static readonly PairTableAccess? s_pairTable = PairTableAccess.Find();

    /// <summary>Slots of the broad phase's pair table now (tests; 0 when the table cannot be reached).</summary>
    internal int PairTableLength => World.DynamicTree.HashSetInfo.TotalSize;

    /// <summary>
    /// After a step: a table larger than <see cref="PairTableSlots"/> that holds few pairs is
    /// rehashed into that size. The pairs are the same; only the order the broad phase visits
    /// them changes, which the solver does not depend on (the slot of a pair already differs
    /// from one process to the next: its hash is seeded per process).
    /// </summary>
    private void KeepPairTableSmall()
    {
        var (slots, count) = World.DynamicTree.HashSetInfo;
        if (slots <= PairTableSlots || count > PairTableShrinkCount) return;
        s_pairTable?.Shrink(World.DynamicTree);
    }

    /// <summary>
    /// The pair table is private to Jitter2's tree: its field and its resize method are found
    /// once by name. If a later version renames them, the table keeps Jitter2's own size (a test
    /// notices) and nothing else changes.
    /// </summary>
    private sealed class PairTableAccess
    {
        private readonly FieldInfo _field;
        private readonly MethodInfo _resize;
        // One argument array, reused: a shrink allocates only its new slots.
        private readonly object[] _args = [PairTableSlots];

        private PairTableAccess(FieldInfo field, MethodInfo resize)
        {
            _field = field;
            _resize = resize;
        }

        public static PairTableAccess? Find()
        {
            var field = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
            var resize = field?.FieldType.GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
            if (field is null || resize is null)
            {
                Log.Warning("physics: the broad phase's pair table was not found; it keeps its own size");
                return null;
            }
            return new PairTableAccess(field, resize);
        }

        /// <summary>Rehashes the tree's pairs into <see cref="PairTableSlots"/> slots.</summary>
        public void Shrink(DynamicTree tree) => _resize.Invoke(_field.GetValue(tree), _args);
    }
}
