namespace Croc.Platform.Rendering;

/// <summary>Something the renderer keeps in a list and removes in constant time by its own index.</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>Unordered lists with constant-time removal: the last entry moves into the removed one's place.</summary>
internal static class Registry
{
    public static void Add<T>(List<T> list, T item) where T : class, IRegistered
    {
        item.RegistryIndex = list.Count;
        list.Add(item);
    }

    public static void Remove<T>(List<T> list, T item) where T : class, IRegistered
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].RegistryIndex = i;
        list.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
