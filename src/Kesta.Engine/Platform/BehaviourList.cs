using Kesta.Engine.Scene;

namespace Kesta.Engine.Platform;

/// <summary>
/// An ordered list of behaviours that tolerates removal and addition while it is walked: removal leaves a hole
/// (compacted after the walk), addition appends past the walk's end, so the walk sees neither and allocates nothing.
/// </summary>
internal sealed class BehaviourList(int id)
{
    private ScriptBehaviour?[] items = new ScriptBehaviour?[16];
    private int count;
    private int holes;
    private int walking;

    public int Count => count - holes;

    public void Add(ScriptBehaviour b)
    {
        if (b.Slots[id] >= 0)
            return;
        if (count == items.Length)
        {
            if (holes > 0 && walking == 0)
                Compact();
            if (count == items.Length)
                Array.Resize(ref items, items.Length * 2);
        }
        items[count] = b;
        b.Slots[id] = count;
        count++;
    }

    public void Remove(ScriptBehaviour b)
    {
        int i = b.Slots[id];
        if (i < 0)
            return;
        items[i] = null;
        b.Slots[id] = -1;
        holes++;
    }

    /// <summary>Starts a walk over the items present now; pair with <see cref="EndWalk"/>.</summary>
    public int BeginWalk()
    {
        walking++;
        return count;
    }

    public ScriptBehaviour? this[int index] => items[index];

    public void EndWalk()
    {
        walking--;
        if (walking == 0 && holes > 0)
            Compact();
    }

    private void Compact()
    {
        int j = 0;
        for (int i = 0; i < count; i++)
        {
            var b = items[i];
            if (b is null)
                continue;
            items[j] = b;
            b.Slots[id] = j;
            j++;
        }
        Array.Clear(items, j, count - j);
        count = j;
        holes = 0;
    }
}
