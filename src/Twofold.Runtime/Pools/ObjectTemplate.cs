namespace Twofold.Runtime;

/// <summary>What a scene editor would call a prefab: a named recipe that builds a fresh object.</summary>
public sealed class ObjectTemplate(string _name, Func<Scene, GameObject> _build)
{
    public string Name { get; } = _name;

    public GameObject Instantiate(Scene _scene)
    {
        var go = _build(_scene);
        go.Template = this;
        return go;
    }
}
