using Vantora.Engine;

namespace Vantora.Foundation;

/// <summary>The rule of the app's lasting services: the first copy to wake stays for the run, a later one removes itself.</summary>
public static class Persistent
{
    /// <summary>
    /// Makes <paramref name="candidate"/> the instance and keeps its object across scene loads, or, when another live
    /// instance exists, destroys the candidate's object. Returns whether the candidate is now the instance.
    /// </summary>
    public static bool Claim<T>(ref T? instance, T candidate) where T : Component
    {
        if (instance is { IsDestroyed: false } && !ReferenceEquals(instance, candidate))
        {
            SceneObject.Destroy(candidate.Object);
            return false;
        }
        instance = candidate;
        SceneObject.KeepAcrossLoads(candidate.Object);
        return true;
    }
}
