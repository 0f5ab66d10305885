using Engine;

namespace Nuvo.Common;

/// <summary>Scene objects made from one template and handed out again after they are returned.
/// Handing out neither activates nor moves an object.</summary>
[Serializable]
public class ObjectPool
{
    public Action<SceneObject>? OnObjRemoved;
    readonly List<SceneObject> listCurrent = new();
    readonly List<SceneObject> listAvailable = new();
    readonly Template prefab;
    readonly Transform spawnerTrans;

    public ObjectPool(Template prefab, Transform spawnerTrans)
    {
        this.prefab = prefab;
        this.spawnerTrans = spawnerTrans;
    }

    public IReadOnlyList<SceneObject> ListCurrent => listCurrent;
    public IReadOnlyList<SceneObject> ListAvailable => listAvailable;

    public SceneObject GetObjInPool()
    {
        // Objects destroyed from outside are dropped rather than handed out.
        listAvailable.RemoveAll(static o => !o.IsAlive);
        while (listAvailable.Count == 0) InitantiateObj();
        var obj = listAvailable[0];
        listAvailable.RemoveAt(0);
        listCurrent.Add(obj);
        return obj;
    }

    public void InitantiateObj() => listAvailable.Add(prefab.Instantiate(spawnerTrans));

    public void RemoveObj(SceneObject obj)
    {
        if (!listCurrent.Remove(obj)) return;
        listAvailable.Add(obj);
        if (obj.IsAlive) obj.Transform.SetParent(spawnerTrans, false);
        OnObjRemoved?.Invoke(obj);
    }

    public void RemoveAllCurrentObj()
    {
        while (listCurrent.Count > 0) RemoveObj(listCurrent[0]);
    }

    public void DestroyListAvailable()
    {
        foreach (var o in listAvailable) SceneObject.Destroy(o);
        listAvailable.Clear();
    }
}
