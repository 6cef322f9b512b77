/*
 * Checks how TraficManagementSystem picks a template and where it puts the copy. The first test
 * draws from lists of several lengths and counts the hits on each entry. The second calls the five
 * spawn operations in turn through one table and inspects the newest root object after each. Each
 * test starts its own host before it makes any object.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Traffic;

/// <summary>The spawner's choice of template and where its copies go.</summary>
[Collection("Engine statics")]
public class SpawnerTests
{
    /// <summary>
    /// Makes n inactive objects named T0, T1 and so on. The names matter to the second test, which
    /// expects a copy to be called after its template.
    /// </summary>
    private static GameObject[] Templates(int n)
    {
        var list = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = new GameObject("T" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            list[i].SetActive(false);
        }
        return list;
    }

    // Every entry can come up, the last one too, each about as often as the others.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void Every_template_is_drawn_about_equally_often_the_last_one_too(int count)
    {
        using var host = new HeadlessHost(null, null, 7, new GameModule());
        GameObject[] list = Templates(count);
        var seen = new int[count];
        // 6000 divides evenly by the tested counts. With five templates each is expected 1200
        // times and may come up 1080 to 1320 times, while an entry that is never drawn counts 0
        // and fails.
        const int draws = 6000;
        // An object that is not in the list would give index -1 and end the test with an
        // exception, so this also proves that Pick stays within the list.
        for (int i = 0; i < draws; i++)
            seen[Array.IndexOf(list, TraficManagementSystem.Pick(list))]++;
        double expected = (double)draws / count;
        foreach (int s in seen)
            Assert.InRange(s, expected * 0.9, expected * 1.1);
    }

    [Fact]
    public void Each_operation_copies_from_its_own_list_at_the_spawn_pose_to_the_top_level()
    {
        using var host = new HeadlessHost(null, null, 7, new GameModule());
        var spawner = new GameObject("Spawner").AddComponent<TraficManagementSystem>();
        spawner.NPCs = Templates(1);
        spawner.Chating_NPC = Templates(1);
        spawner.walking_workers = Templates(1);
        spawner.Traffic_Cars = Templates(1);
        spawner.diging_Sys = Templates(1)[0];
        var parent = new GameObject("Spawns");
        var point = new GameObject("Point");
        // The point sits under a parent, so a copy that landed beside it or below it would show up
        // as not being a root.
        point.Transform.SetParent(parent.Transform, false);
        // A turned pose away from the origin, so a copy left at the default pose cannot pass.
        point.Transform.SetPositionAndRotation(new Vector3(4f, 0f, -9f), Quaternion.CreateFromYawPitchRoll(1.2f, 0f, 0f));

        (Action<Transform> Op, GameObject Template)[] ops =
        [
            (spawner.GenrateNPC, spawner.NPCs[0]),
            (spawner.Genrate_Talking_NPC, spawner.Chating_NPC[0]),
            (spawner.Genrate_Walking_Workers, spawner.walking_workers[0]),
            (spawner.Genrate_Trafic_Cars, spawner.Traffic_Cars[0]),
            (spawner.Creat_Diging_Sys, spawner.diging_Sys),
        ];
        foreach ((Action<Transform> op, GameObject template) in ops)
        {
            int before = SceneManager.ActiveScene.RootCount;
            op(point.Transform);
            // The newest root is last in the list. The count check that follows shows that exactly
            // one was added.
            GameObject copy = SceneManager.ActiveScene.GetRootGameObjects()[^1];
            Assert.Equal(before + 1, SceneManager.ActiveScene.RootCount);
            Assert.Equal(template.Name + "(Clone)", copy.Name);
            Assert.Null(copy.Transform.Parent);
            // The point moves 1 m at the end of each round and is not put back, so the five copies
            // are expected at x 4, 5, 6, 7 and 8.
            Assert.Equal(point.Transform.Position, copy.Transform.Position);
            Assert.True(Rotations.Angle(point.Transform.Rotation, copy.Transform.Rotation) < 0.01f);

            // The copy stays where it was put.
            point.Transform.Position += new Vector3(1f, 0f, 0f);
            Assert.NotEqual(point.Transform.Position, copy.Transform.Position);
        }
    }
}
