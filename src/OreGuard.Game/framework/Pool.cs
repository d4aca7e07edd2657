using System.Collections;
using System.Numerics;
using OreGuard.Engine;

namespace OreGuard.Game;

/// <summary>
/// A pool of inactive copies of one template. Copies are named category_N; idle copies wait under
/// the folder object and are handed out first-in first-out; a pool never destroys a copy by itself.
/// </summary>
public sealed class Pool
{
    public string category;
    public Queue<GameObject> pool = new();
    public List<GameObject> outsides = new();
    public int head;
    public int length;
    public GameObject? folder;
    public GameObject sampleGo;
    public Action? returnByItemCallback;
    public Action? loadedCallback;

    // Each hand-out gets a new ticket, so a timed return started for an earlier hand-out
    // never takes back the copy after it was returned and handed out again.
    readonly Dictionary<GameObject, int> tickets = new(ReferenceEqualityComparer.Instance);
    int nextTicket;

    public Pool(GameObject content, string name) : this(content, name, 5) { }

    public Pool(GameObject content, string name, int len)
    {
        category = name;
        sampleGo = content;
        folder = new GameObject(name);
        MakeCopies(len);
    }

    public Pool(GameObject content, string name, int len, GameObject inFolder)
    {
        category = name;
        sampleGo = content;
        folder = inFolder;
        inFolder.name = name;
        MakeCopies(len);
    }

    public Pool(GameObject content, GameObject inFolder, GameObject[] items)
    {
        category = inFolder.name;
        sampleGo = content;
        folder = inFolder;
        foreach (var it in items)
        {
            it.SetActive(false);
            pool.Enqueue(it);
        }
        length = items.Length;
    }

    void MakeCopies(int len)
    {
        for (int i = 0; i < len; i++) pool.Enqueue(MakeCopy(i));
        length = len;
    }

    /// <summary>A new idle copy named category_index that knows its way back here.</summary>
    GameObject MakeCopy(int index)
    {
        var copy = EngineObject.Instantiate(sampleGo, folder!.transform);
        copy.SetActive(false);
        copy.name = category + "_" + index;
        var rps = copy.GetComponent<ReturnPoolSelf>();
        if (rps is not null) rps.pool = this;
        return copy;
    }

    /// <summary>The pool key of a name: the part before the first "_".</summary>
    public static string KeyOf(string name)
    {
        var i = name.IndexOf('_');
        return i < 0 ? name : name[..i];
    }

    public GameObject CreateFromPool()
    {
        var go = TakeOrMake();
        outsides.Add(go);
        tickets[go] = ++nextTicket;
        go.SetActive(true);
        return go;
    }

    GameObject TakeOrMake()
    {
        if (!folder)
        {
            folder = new GameObject(category);
            pool.Clear();
        }
        // Copies destroyed by other code are skipped.
        while (pool.Count > 0)
        {
            var idle = pool.Dequeue();
            if (idle) return idle;
        }
        return MakeCopy(length++);
    }

    public GameObject CreateFromPool(Vector3 position, Quaternion rotation)
    {
        var go = CreateFromPool();
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public GameObject CreateFromPool(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var go = CreateFromPool(position, rotation);
        go.transform.localScale = scale;
        return go;
    }

    public List<GameObject> CreateFromPool(int num)
    {
        var list = new List<GameObject>(num);
        for (int i = 0; i < num; i++) list.Add(CreateFromPool());
        return list;
    }

    /// <summary>The ticket of a copy's current hand-out (0 when it is idle).</summary>
    public int TicketOf(GameObject go) => tickets.TryGetValue(go, out var t) ? t : 0;

    public void ReturnPool(GameObject? unit)
    {
        if (!unit.IsAlive()) return;
        unit.SetActive(false);
        int i = outsides.IndexOf(unit);
        if (i < 0) return;
        outsides.RemoveAt(i);
        tickets.Remove(unit);
        pool.Enqueue(unit);
        if (!folder) folder = new GameObject(category);
        unit.transform.SetParent(folder!.transform, true);
    }

    public void ReturnPool(GameObject? unit, bool bySelf)
    {
        if (bySelf) returnByItemCallback?.Invoke();
        ReturnPool(unit);
    }

    /// <summary>A timed return: start it on a component; it returns the copy after the delay of game
    /// time, unless the copy came back and went out again in between.</summary>
    public IEnumerator ReturnPool(GameObject unit, float time)
    {
        int ticket = TicketOf(unit);
        yield return new WaitForSeconds(time);
        if (ticket != 0 && TicketOf(unit) == ticket) ReturnPool(unit);
    }

    public void ReturnPool(IList<GameObject> objs)
    {
        for (int i = objs.Count - 1; i >= 0; i--) ReturnPool(objs[i]);
    }

    public void ReturnAll()
    {
        for (int i = outsides.Count - 1; i >= 0; i--)
        {
            if (i >= outsides.Count) continue;
            var go = outsides[i];
            if (!go) { outsides.RemoveAt(i); continue; }
            ReturnPool(go);
        }
    }

    public void DestroyAll()
    {
        foreach (var go in pool) EngineObject.DestroyImmediate(go);
        pool.Clear();
        for (int i = outsides.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(outsides[i]);
        outsides.Clear();
        tickets.Clear();
        length = 0;
    }
}
