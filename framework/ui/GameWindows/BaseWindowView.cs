namespace Tarvik.UI;

/// <summary>The designer-set controls of a game window; concrete windows call its hooks from their own.</summary>
[Serializable]
public class BaseWindowView
{
    public virtual void Initialize()
    {
    }

    public virtual void Deinitialize()
    {
    }
}
