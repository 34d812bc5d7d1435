namespace Baralla.Engine;

// One count for RuntimeLocals of every type: a static of the generic class would count each type apart.
internal static class RuntimeLocalSlots
{
    private static int s_count;

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}
