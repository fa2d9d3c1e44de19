/*
 * Finds a transform by name in a stored array, without walking the hierarchy. The search is linear
 * and case-sensitive, and the first match wins.
 */
using Zov.Engine;

namespace Zov.Game.Sivran;

public interface IHierarchyCache
{
}

/// <summary>Transforms of a template indexed by name, filled when the template is authored.</summary>
public sealed class HierarchyCache : MonoBehaviour, IHierarchyCache
{
    public Cache[] cacheArray = Array.Empty<Cache>();

    /// <summary>
    /// Null means that no entry matches or that the matching entry holds no transform.
    /// </summary>
    public Transform? SearchByName(string name)
    {
        foreach (var cache in cacheArray)
        {
            if (string.Equals(cache.name, name, StringComparison.Ordinal))
            {
                return cache.transform;
            }
        }

        return null;
    }

    [Serializable]
    public struct Cache
    {
        public string name;
        public Transform? transform;
    }
}
