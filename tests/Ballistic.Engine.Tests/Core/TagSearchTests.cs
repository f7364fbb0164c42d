namespace Ballistic.Engine.Tests.Core;

/// <summary>
/// A search by tag finds what a walk of the scenes finds, in the walk's order (persistent scene first, roots in
/// order, a parent before its children), whatever was done to the hierarchy since the tags were given.
/// </summary>
public sealed class TagSearchTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>The order a walk down every root of the persistent, then the active scene meets live active objects with the tag.</summary>
    private static List<GameObject> Walked(string tag)
    {
        var found = new List<GameObject>();
        void Visit(GameObject go)
        {
            if (!go.activeInHierarchy) return;
            if (go.CompareTag(tag)) found.Add(go);
            foreach (var child in go.transform.Children) Visit(child.gameObject);
        }
        var scenes = World.Current.Scenes;
        foreach (var root in scenes.Persistent.GetRootGameObjects()) Visit(root);
        foreach (var root in scenes.Active.GetRootGameObjects()) Visit(root);
        return found;
    }

    private static List<GameObject> Searched(string tag)
    {
        var found = new List<GameObject> { null! }; // results are added after what the list holds
        GameObject.FindGameObjectsWithTag(tag, found);
        Assert.Null(found[0]);
        found.RemoveAt(0);
        return found;
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(20, 2)]
    [InlineData(60, 3)] // more objects active at once than are sorted: walked
    public void A_search_by_tag_meets_the_objects_in_the_order_of_a_walk_through_every_change(int count, int seed)
    {
        var random = new Random(seed);
        var all = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject("o" + i);
            if (all.Count > 0 && random.Next(3) > 0) go.transform.SetParent(all[random.Next(all.Count)].transform);
            go.tag = random.Next(2) == 0 ? "Gun" : "Other";
            all.Add(go);
        }
        for (int round = 0; round < 40; round++)
        {
            var go = all[random.Next(all.Count)];
            switch (random.Next(8))
            {
                case 0: go.SetActive(!go.activeSelf); break;
                case 1: go.tag = go.CompareTag("Gun") ? "Other" : "Gun"; break;
                case 2: go.transform.SetAsLastSibling(); break;
                case 3:
                    var parent = all[random.Next(all.Count)].transform;
                    if (!IsAncestorOrSelf(go.transform, parent)) go.transform.SetParent(parent);
                    break;
                case 4: go.transform.SetParent(null); break;
                case 5: EngineObject.DontDestroyOnLoad(go.transform.root.gameObject); break;
                case 6:
                    EngineObject.Destroy(go);
                    all.Remove(go);
                    if (all.Count == 0) return;
                    break;
                default: go.tag = GameObject.UntaggedTag; break;
            }
            _host.Step();
            Assert.Equal(Walked("Gun"), Searched("Gun"));
            Assert.Equal(Walked("Other"), Searched("Other"));
        }
        Assert.Empty(Searched("Nobody"));
        Assert.Equal(Walked(GameObject.UntaggedTag), Searched(GameObject.UntaggedTag));
    }

    /// <summary>Makes another of itself when destroyed, a few times over: the last ones stay behind in the scene that unloaded.</summary>
    private sealed class Respawner : Component
    {
        public static int Left;

        protected internal override void OnDestroy()
        {
            if (Left-- > 0) new GameObject("again") { tag = "Gun" }.AddComponent<Respawner>();
        }
    }

    [Fact]
    public void Objects_left_behind_in_an_unloaded_scene_or_destroyed_are_not_found()
    {
        SceneManager.RegisterScene("S", () => new GameObject("new").tag = "Gun");
        var kept = new GameObject("kept") { tag = "Gun" };
        EngineObject.DontDestroyOnLoad(kept);
        var doomed = new GameObject("doomed") { tag = "Gun" };
        var child = new GameObject("child") { tag = "Gun" };
        child.transform.SetParent(doomed.transform);
        Respawner.Left = 12;
        new GameObject("respawner") { tag = "Gun" }.AddComponent<Respawner>();
        Assert.Equal(4, Searched("Gun").Count);

        SceneManager.LoadScene("S");
        var found = Searched("Gun");
        Assert.Equal(2, found.Count);
        Assert.Same(kept, found[0]);
        Assert.Equal("new", found[1].name);
        Assert.True(child.IsDestroyed);
        Respawner.Left = 0;
    }

    private static bool IsAncestorOrSelf(Transform t, Transform other)
    {
        for (var p = other; p is not null; p = p.parent)
            if (ReferenceEquals(p, t)) return true;
        return false;
    }
}
