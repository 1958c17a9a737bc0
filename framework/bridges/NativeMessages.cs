using System.Reflection;
using Runtime.Scenes;

namespace Veltrane.Native;

/// <summary>
/// The platform's send-message: a plug-in addresses a scene object by name and a method by name, with one text.
/// The call runs on the main thread; an object or method that is not there is logged, as the engine does.
/// </summary>
public static class NativeMessages
{
    /// <summary>Calls <paramref name="method"/>(text) on the first component of the object named <paramref name="objectName"/> that has it; false when none has.</summary>
    public static bool Send(string objectName, string method, string? argument)
    {
        if (GameObject.Find(objectName) is not { IsAlive: true } target)
        {
            Log.ErrorFormat("[NativeMessages] No object '{0}' receives '{1}'.", objectName, method);
            return false;
        }
        foreach (var component in target.GetComponents<Component>())
        {
            var receiver = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(string)]);
            if (receiver is null)
                continue;
            try
            {
                receiver.Invoke(component, [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                Log.ErrorFormat("[NativeMessages] '{0}.{1}' failed: {2}", objectName, method, e.InnerException);
            }
            return true;
        }
        Log.ErrorFormat("[NativeMessages] '{0}' has no method '{1}'.", objectName, method);
        return false;
    }
}
