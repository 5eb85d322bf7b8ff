using System.Reflection;
using CragRescue.Engine;

namespace CragRescue.Platform;

/// <summary>
/// How a service answers a game that listens by name: a message with one string to a scene object, which
/// runs the public operation of that name on the behaviours it carries. A missing object or operation is
/// logged; the answer is dropped.
/// </summary>
public static class MessageSender
{
    public static void Send(string objectName, string operation, string argument)
    {
        var target = FindActive(objectName);
        if (target is null)
        {
            Log.Error($"No object '{objectName}' to receive {operation}({argument})");
            return;
        }
        bool handled = false;
        foreach (var c in target.Components)
        {
            if (c is not Behaviour b) continue;
            var m = b.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(string) });
            if (m is null) continue;
            handled = true;
            try { m.Invoke(b, new object[] { argument }); }
            catch (TargetInvocationException e) when (e.InnerException is { } inner)
            {
                Log.Error($"{objectName}.{operation}: {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
            }
        }
        if (!handled) Log.Error($"'{objectName}' has no operation {operation}(string)");
    }

    static SceneObject? FindActive(string name)
    {
        foreach (var o in GameRuntime.Current.AllObjects())
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }
}
