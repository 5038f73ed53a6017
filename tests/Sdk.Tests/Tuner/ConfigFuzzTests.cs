/*
 * Feeds thousands of damaged configuration documents to the Tuner and accepts just two outcomes: a
 * usable configuration or a TunerException. A worker thread mutates the fixture, stores the result
 * as the cached fetch and activates it, while the test thread watches a progress counter to notice
 * a hang. The two threads share the counter, the current document and the captured failure. The
 * mutation helpers below change a node tree where they can and fall back to raw text for damage
 * that a tree cannot express.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Hordekeep.Sdk.Tests.Support;
using VarnisSdk.Core;
using VarnisSdk.Tuner;
using Client = VarnisSdk.Tuner.Tuner;

namespace Hordekeep.Sdk.Tests.Tuner;

public class ConfigFuzzTests
{
    private const int Documents = 10_000;
    /// <summary>
    /// The longest real time without progress before the test fails. It also covers the harness
    /// set-up that happens between some documents.
    /// </summary>
    private static readonly TimeSpan PerDocument = TimeSpan.FromSeconds(5);

    [Fact]
    public void MutatedDocumentsResolveOrFailCleanly()
    {
        var progress = 0;
        var current = string.Empty;
        Exception? failure = null;
        // Index 0 counts documents that resolved and index 1 those rejected with a TunerException.
        // Only the worker writes here, and the test reads it after the worker has ended.
        var outcomes = new int[2];

        // The documents run on a thread of their own, so a hang in one of them shows up as stalled progress here.
        var worker = new Thread(() =>
        {
            try
            {
                // The fixed seed produces the same documents on each run, so a failure can be
                // repeated.
                var random = new Random(424242);
                SdkHarness? h = null;
                for (var i = 0; i < Documents; i++)
                {
                    // A new harness every 500 documents, 20 in all, keeps recorded log lines,
                    // writes and requests from piling up over the whole run. It is built on this
                    // thread because its context belongs to the thread that creates it.
                    if (i % 500 == 0)
                    {
                        h?.Dispose();
                        h = new SdkHarness();
                        h.InitializeVarnis();
                        Client.Initialize();
                    }

                    var document = Mutate(ConfigFixture.Document, random);
                    // Published before the document is used, so that the watching thread can print
                    // the one that hangs.
                    Volatile.Write(ref current, document);
                    // Placed where the Tuner keeps its last fetched document, so that activation
                    // reads it without a server.
                    Storage.SetString(TunerStorage.kFetchCache, document);
                    // Two scripted draws let the random choices differ between documents. Draws
                    // that a document does not use stay queued for the next ones.
                    h!.Random.Enqueue((float)random.NextDouble(), (float)random.NextDouble());
                    try
                    {
                        var config = h.Run(Client.Activate);
                        foreach (var key in config.Keys)
                        {
                            var v = config.GetValue(key);
                            // Reads each value as all four kinds, because a conversion may fail
                            // only when it is asked for. Anything thrown here other than a
                            // TunerException fails the test.
                            _ = (v.BoolValue, v.LongValue, v.DoubleValue, v.StringValue);
                        }

                        outcomes[0]++;
                    }
                    catch (TunerException)
                    {
                        outcomes[1]++;
                    }

                    // Reached after either outcome, so the counter equals the number of finished
                    // documents and also the zero-based index of the next one.
                    Interlocked.Increment(ref progress);
                }

                h?.Dispose();
            }
            catch (Exception e)
            {
                // An exception on a plain thread would end the process, so it is kept here and
                // reported by the test thread. The loop stops at this document.
                failure = e;
            }
        }) { IsBackground = true };
        // The worker is a background thread, so one that hangs does not keep the process alive
        // after the test has failed.
        worker.Start();

        // Starts below any real count, so the first look at the counter registers as a change.
        var seen = -1;
        var lastChange = DateTime.UtcNow;
        while (worker.IsAlive)
        {
            // Waits at most 100 ms and returns at once when the worker ends, so the loop neither
            // spins nor delays the result.
            worker.Join(100);
            var now = Volatile.Read(ref progress);
            if (now != seen)
            {
                seen = now;
                lastChange = DateTime.UtcNow;
            }
            else if (DateTime.UtcNow - lastChange > PerDocument)
            {
                Assert.Fail($"document {now} did not finish within {PerDocument.TotalSeconds} s:\n{Volatile.Read(ref current)}");
            }
        }

        // The worker has ended by now, so its variables can be read without volatile access.
        Assert.True(failure == null, $"unexpected {failure?.GetType().Name} for document {progress}: {failure}\n{current}");
        Assert.Equal(Documents, progress);
        // Guards the test itself: if nearly all documents ended the same way, the mutations would
        // no longer exercise both paths.
        Assert.True(outcomes[0] > 100 && outcomes[1] > 100, $"resolved {outcomes[0]}, failed {outcomes[1]}");
    }

    private static string Mutate(string original, Random random)
    {
        var root = JsonNode.Parse(original)!;
        var text = root.ToJsonString();
        // One to three changes. Changes to the tree add up over the steps, while those that yield
        // text return at once, because that text may no longer parse.
        var steps = random.Next(1, 4);
        for (var s = 0; s < steps; s++)
        {
            switch (random.Next(6))
            {
                case 0:
                    root = Structural(root, random, RemoveMember);
                    break;
                case 1:
                    root = Structural(root, random, WrongKind);
                    break;
                case 2:
                    return DuplicateMember(root, random);
                case 3:
                    root = Structural(root, random, ArrayChange);
                    break;
                case 4:
                    text = root.ToJsonString();
                    // The length drawn is below the full length, so at least the last character is
                    // lost; the result may be empty.
                    return text[..random.Next(text.Length)];
                default:
                    text = root.ToJsonString();
                    var chars = text.ToCharArray();
                    for (var k = random.Next(1, 6); k > 0; k--)
                    {
                        // Half of the replacements are ASCII, which tends to hit the JSON syntax.
                        // The others come from nearly the whole 16-bit range and can leave a lone
                        // surrogate.
                        chars[random.Next(chars.Length)] = (char)random.Next(0, random.Next(2) == 0 ? 0x80 : 0xFFFF);
                    }

                    return new string(chars);
            }
        }

        return root.ToJsonString();
    }

    private static JsonNode Structural(JsonNode root, Random random, Action<JsonNode, Random> change)
    {
        // The root is collected first and is an object, so the list is never empty. Scalars are
        // not listed; they are changed through the object or array that holds them.
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        change(nodes[random.Next(nodes.Count)], random);
        return root;
    }

    private static void Collect(JsonNode? node, List<JsonNode> into)
    {
        // Null members and scalar values match neither case and end the recursion.
        switch (node)
        {
            case JsonObject obj:
                into.Add(obj);
                foreach (var (_, child) in obj)
                {
                    Collect(child, into);
                }

                break;
            case JsonArray array:
                into.Add(array);
                foreach (var child in array)
                {
                    Collect(child, into);
                }

                break;
        }
    }

    private static void RemoveMember(JsonNode node, Random random)
    {
        // An empty object or an array is left as it is, so a step may change nothing.
        if (node is JsonObject { Count: > 0 } obj)
        {
            obj.Remove(obj.ElementAt(random.Next(obj.Count)).Key);
        }
    }

    /// <summary>
    /// Factories and not ready nodes, since a node can belong to only one parent. The values aim at
    /// the edges of number reading: 1L &lt;&lt; 40 does not fit 32 bits, the digit strings run up
    /// to 399 nines, and 1e999999 is beyond the range of a double.
    /// </summary>
    private static readonly Func<Random, JsonNode?>[] WrongValues =
    {
        _ => null,
        _ => true,
        _ => 1.5,
        _ => -1,
        _ => 1L << 40,
        _ => JsonValue.Create(1e308),
        _ => "text",
        _ => "running",
        _ => new JsonArray(),
        _ => new JsonObject(),
        r => new string('9', r.Next(1, 400)),
        _ => JsonNode.Parse("1e999999"),
    };

    private static void WrongKind(JsonNode node, Random random)
    {
        var value = WrongValues[random.Next(WrongValues.Length)](random);
        switch (node)
        {
            case JsonObject { Count: > 0 } obj:
                // Replaces the value and keeps the name, so the reader finds the member but with
                // an unexpected kind.
                obj[obj.ElementAt(random.Next(obj.Count)).Key] = value;
                break;
            case JsonArray { Count: > 0 } array:
                array[random.Next(array.Count)] = value;
                break;
        }
    }

    private static void ArrayChange(JsonNode node, Random random)
    {
        if (node is JsonArray { Count: > 0 } array)
        {
            var at = random.Next(array.Count);
            if (random.Next(2) == 0)
            {
                array.RemoveAt(at);
            }
            else
            {
                // Appends a copy of an existing element, which gives repeated ids or keys. The
                // clone is needed because the original already has a parent; a null element stays
                // null.
                array.Add(array[at]?.DeepClone());
            }
        }
    }

    /// <summary>Writes the document with one member of one object repeated, which the node model cannot hold.</summary>
    private static string DuplicateMember(JsonNode root, Random random)
    {
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        // Empty objects are left out, as they have no member to repeat.
        var objects = nodes.OfType<JsonObject>().Where(o => o.Count > 0).ToList();
        var target = objects[random.Next(objects.Count)];
        var member = target.ElementAt(random.Next(target.Count)).Key;
        var sb = new StringBuilder();
        Write(root, sb, target, member, random);
        return sb.ToString();
    }

    private static void Write(JsonNode? node, StringBuilder sb, JsonObject target, string member, Random random)
    {
        switch (node)
        {
            case JsonObject obj:
                sb.Append('{');
                var first = true;
                foreach (var (name, child) in obj)
                {
                    // Compared by reference, because other objects can have a member of the same
                    // name and only the chosen one is to repeat it.
                    var times = ReferenceEquals(obj, target) && name == member ? 2 : 1;
                    for (var t = 0; t < times; t++)
                    {
                        if (!first)
                        {
                            sb.Append(',');
                        }

                        first = false;
                        sb.Append(JsonSerializer.Serialize(name)).Append(':');
                        // The second copy gets a number from 0 to 99 half of the time and the same
                        // value otherwise, so both conflicting and identical duplicates occur.
                        if (t == 1 && random.Next(2) == 0)
                        {
                            sb.Append(random.Next(100).ToString(CultureInfo.InvariantCulture));
                        }
                        else
                        {
                            Write(child, sb, target, member, random);
                        }
                    }
                }

                sb.Append('}');
                break;
            case JsonArray array:
                sb.Append('[');
                for (var i = 0; i < array.Count; i++)
                {
                    if (i > 0)
                    {
                        sb.Append(',');
                    }

                    Write(array[i], sb, target, member, random);
                }

                sb.Append(']');
                break;
            default:
                // The node model represents JSON null as a null reference, so it is written out by
                // hand.
                sb.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }
}
