/*
 * Measures one 0.02 s tick of a made-up crowd in which navigation, trigger contacts and overlap
 * queries work together. Ten leaders circle the origin and query the colliders around them, while
 * each follower steers its agent to its leader's position plus a fixed offset and counts the
 * triggers it enters. Setup builds the scene in a reset engine and runs 120 ticks, so that timing
 * starts with the crowd in motion.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Hordekeep.Engine;

namespace Hordekeep.Benchmarks.EngineBench;

/// <summary>
/// A crowd-sized frame: 2,500 followers (agent, trigger collider, kinematic body) chasing slots around
/// ten moving leaders that query the grid every frame, twenty castle triggers and a few obstacles.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 5)]
public class CrowdBenchmark
{
    private sealed class Leader : MonoBehaviour
    {
        /// <summary>
        /// Kept between frames so that a query needs no new array; its length caps the hits that
        /// can be stored at 256.
        /// </summary>
        public readonly Collider[] Hits = new Collider[256];
        public float Angle;
        public int Seen;

        protected internal override void Update()
        {
            Angle += Time.deltaTime * 0.3f;
            transform.position = new Vector3(MathF.Cos(Angle) * 30, 0, MathF.Sin(Angle) * 30);
            Seen = Physics.OverlapSphereNonAlloc(transform.position, 6f, Hits);
        }
    }

    private sealed class Follower : MonoBehaviour
    {
        public Leader? Leader;
        public Vector3 Offset;
        public NavMeshAgent? Agent;
        public int Contacts;

        /// <summary>
        /// Leader and Agent must both be set before the first tick: the ! only quiets the compiler,
        /// and a null would throw here.
        /// </summary>
        protected internal override void Update() => Agent!.SetDestination(Leader!.transform.position + Offset);
        protected internal override void OnTriggerEnter(Collider other) => Contacts++;
    }

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.ResetEngine();
        Log.Enabled = false;
        NavMesh.SetWalkableArea(-50, -50, 50, 50);
        for (int i = 0; i < 6; i++)
            NavMesh.AddBoxObstacle(new Vector3(MathF.Cos(i) * 20, 0, MathF.Sin(i) * 20), new Vector3(6, 1, 2), i * 30f);
        for (int i = 0; i < 20; i++)
        {
            var castle = new GameObject("castle" + i) { tag = "Castle" };
            castle.transform.position = new Vector3(-45 + i * 4.5f, 0, 40);
            var box = castle.AddComponent<BoxCollider>();
            box.size = new Vector3(4, 3, 4);
            box.isTrigger = true;
        }
        var leaders = new Leader[10];
        for (int l = 0; l < leaders.Length; l++)
        {
            var go = new GameObject("leader" + l) { layer = 3 };
            leaders[l] = go.AddComponent<Leader>();
            // Spreads the leaders evenly round the circle, 36 degrees apart for ten.
            leaders[l].Angle = l * MathF.Tau / leaders.Length;
            go.AddComponent<CapsuleCollider>();
        }
        for (int i = 0; i < 2500; i++)
        {
            var go = new GameObject("slave" + i) { layer = 7 };
            var leader = leaders[i % leaders.Length];
            // Followers are dealt to the leaders in turn, so k is the place within one crowd, 0 to
            // 249. With 40 slots a ring, i = 1234 goes to leader 4 with k = 123, which is ring 4
            // (radius 4), slot 3.
            int k = i / leaders.Length;
            float ring = 1 + k / 40, a = k % 40 * MathF.Tau / 40;
            var f = go.AddComponent<Follower>();
            f.Leader = leader;
            f.Offset = new Vector3(MathF.Cos(a) * ring, 0, MathF.Sin(a) * ring);
            // Starts the follower on its slot, worked out from the leader's angle because the
            // leader itself moves to the circle only in its first Update.
            go.transform.position = new Vector3(MathF.Cos(leader.Angle) * 30, 0, MathF.Sin(leader.Angle) * 30) + f.Offset;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 12f;
            agent.acceleration = 60f;
            agent.radius = 0.3f;
            f.Agent = agent;
            var col = go.AddComponent<SphereCollider>();
            col.radius = 0.3f;
            col.isTrigger = true;
            go.AddComponent<Rigidbody>().isKinematic = true;
        }
        for (int i = 0; i < 120; i++) GameLoop.Tick(0.02f);
    }

    [Benchmark]
    public void Frame() => GameLoop.Tick(0.02f);
}
