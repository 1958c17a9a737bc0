namespace Veltrane.Localization.Internal;

/// <summary>Whether a label that shrinks to fit may also break its text into more lines.</summary>
public enum WrapMode
{
    NotAllowed = 0,
    Allowed = 1,
}
