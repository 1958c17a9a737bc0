namespace Tarvik.DIContainer;

/// <summary>A read-only snapshot of a container's registrations for inspector tooling; the game never fills it.</summary>
[Serializable]
public sealed class DIContainerSerializedData
{
    [ReadOnlyField]
    public int objectsCount;

    [ReadOnlyField]
    public List<ObjectSerializedData> objectsData = new();

    public void Fill(DIContainer container)
    {
        Clear();
        foreach (var (context, references) in container.Snapshot())
        {
            objectsData.Add(new ObjectSerializedData
            {
                context = context,
                references = references,
            });
            objectsCount += references.Count;
        }
    }

    public void Clear()
    {
        objectsData.Clear();
        objectsCount = 0;
    }
}

/// <summary>One context of the snapshot: the context's short type name and the short names of its registered types.</summary>
[Serializable]
public sealed class ObjectSerializedData
{
    public string context = "";

    public List<string> references = new();
}
