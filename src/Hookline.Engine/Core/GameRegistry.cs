namespace Hookline.Engine;

/// <summary>
/// What one game keeps one of by type: the game's singletons, its coin count, its record of saved data.
/// Each <see cref="Game"/> has its own (<see cref="Game.Registry"/>), so games running side by side, on one
/// thread or several, never see each other's. The static <see cref="Read{T}"/> and <see cref="Write{T}"/>
/// reach the registry of <see cref="Game.Current"/>: that is what a static <c>instance</c> property reads.
/// <para>
/// A type's place is a number fixed the first time the type is used, so a read is an array index: no
/// lookup, no allocation. Main thread of its game only.
/// </para>
/// </summary>
public sealed class GameRegistry
{
    private object?[] _slots = new object?[16];

    /// <summary>The object of type <typeparamref name="T"/> this game keeps, or null.</summary>
    public T? Get<T>() where T : class
    {
        var index = Slot<T>.Index;
        var slots = _slots;
        return index < slots.Length ? (T?)slots[index] : null;
    }

    /// <summary>Keeps <paramref name="value"/> as this game's <typeparamref name="T"/> (null forgets it).</summary>
    public void Set<T>(T? value) where T : class
    {
        var index = Slot<T>.Index;
        if (index >= _slots.Length)
        {
            if (value is null)
            {
                return;
            }
            Array.Resize(ref _slots, Math.Max(index + 1, _slots.Length * 2));
        }
        _slots[index] = value;
    }

    /// <summary>This game's <typeparamref name="T"/>, made on first use.</summary>
    public T GetOrMake<T>() where T : class, new()
    {
        if (Get<T>() is { } existing)
        {
            return existing;
        }
        var made = new T();
        Set(made);
        return made;
    }

    /// <summary>The current game's <typeparamref name="T"/> (null when there is none, or no game runs on this thread).</summary>
    public static T? Read<T>() where T : class => Game.Current?.Registry.Get<T>();

    /// <summary>
    /// Keeps <paramref name="value"/> as its game's <typeparamref name="T"/>: a component's own game, else the
    /// current game (null forgets the current game's). Throws when there is no such game.
    /// </summary>
    public static void Write<T>(T? value) where T : class
    {
        if (value is Component { Game: { } own })
        {
            own.Registry.Set(value);
        }
        else if (Game.Current is { } game)
        {
            game.Registry.Set(value);
        }
        else if (value is not null)
        {
            throw new InvalidOperationException(
                $"No game is running on this thread, so there is no game to keep its {typeof(T).Name} in.");
        }
    }

    /// <summary>The current game's <typeparamref name="T"/>, made on first use; throws when no game runs on this thread.</summary>
    public static T Shared<T>() where T : class, new()
        => (Game.Current ?? throw new InvalidOperationException(
            $"No game is running on this thread, so there is no game to keep its {typeof(T).Name} in.")).Registry.GetOrMake<T>();

    private static int s_slotCount;

    // One number per type for the whole process: where every registry keeps that type.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_slotCount) - 1;
    }
}
