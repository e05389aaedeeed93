using Zubrik.Engine;

namespace Zubrik.Core;

/// <summary>A stack of spare <typeparamref name="T"/> objects, one per engine host; main thread only.</summary>
public static class StackObjectPool<T> where T : class, new()
{
    private sealed class Spares
    {
        public readonly Stack<T> stack = new();
    }

    private static Stack<T> Stack => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Spares()).stack;

    /// <summary>The last object given back, or a new one (with <see cref="IStackObjectInterface.OnInit"/>) when none is spare.</summary>
    public static T GetObject()
    {
        var stack = Stack;
        if (!stack.TryPop(out var obj))
        {
            obj = new T();
            (obj as IStackObjectInterface)?.OnInit();
        }
        (obj as IStackObjectInterface)?.OnPop();
        return obj;
    }

    /// <summary>Gives <paramref name="obj"/> back to the pool.</summary>
    public static void PutObject(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        (obj as IStackObjectInterface)?.OnPush();
        Stack.Push(obj);
    }

    /// <summary>Number of spare objects.</summary>
    public static int GetCount() => Stack.Count;
}

/// <summary>A pool of string-to-object dictionaries, handed out empty.</summary>
public static class StackObjectPool
{
    private sealed class Spares
    {
        public readonly Stack<Dictionary<string, object>> stack = new();
    }

    private static Stack<Dictionary<string, object>> Stack => EngineHost.RequireCurrent().Services.GetOrCreate(static () => new Spares()).stack;

    /// <summary>A spare dictionary, or a new one.</summary>
    public static Dictionary<string, object> GetSODict() => Stack.TryPop(out var dict) ? dict : new Dictionary<string, object>();

    /// <summary>Empties <paramref name="dict"/> and gives it back.</summary>
    public static void PutSODict(Dictionary<string, object> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        dict.Clear();
        Stack.Push(dict);
    }

    /// <summary>Number of spare dictionaries.</summary>
    public static int GetCount() => Stack.Count;
}
