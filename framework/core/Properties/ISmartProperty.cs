namespace Veltrane;

/// <summary>Read side of an observable value.</summary>
public interface IReadonlySmartProperty<out T>
{
    event Action<T>? ValueChanged;

    T Value { get; }
}

/// <summary>Something that tells its listeners when its content changed.</summary>
public interface IContentUpdateNotifier<out T>
{
    event Action<T>? ValueChanged;
}

/// <summary>The untyped face of a <see cref="SmartProperty{T}"/>, used by code that creates properties by type.</summary>
public interface ISmartProperty
{
    object? Value { get; set; }

    event Action<ISmartProperty>? ValueChanged;
}

/// <summary>The typed face of a <see cref="SmartProperty{T}"/>.</summary>
public interface ISmartProperty<T> : IReadonlySmartProperty<T>
{
    new T Value { get; set; }

    event Action<T, T>? ValueChangedFrom;
}
