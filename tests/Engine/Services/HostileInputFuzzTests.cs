/*
 * Feeds seeded random input to PrefsStore, the Json reader and the crosspromoHelper parsers.
 * Generators build valid store files and JSON texts and then damage some of them, and each test
 * passes one to CsCheck's Sample inside Within, which adds a time limit. The store tests compare
 * TryParse with its own problem message, with the values written, and with what Open does on disk.
 * The JSON tests let FormatException through as the one accepted failure.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using CsCheck;
using Zolta.Engine;
using Zolta.Game;

namespace Zolta.Tests.Engine.Services;

/// <summary>
/// Generated hostile input, seeded so a failure comes back the same, for the two readers that take bytes
/// from outside: the preference store's file and the JSON-by-member reader the promotion service feeds.
/// Nothing may escape but the documented failure, and nothing may hang.
/// </summary>
public class HostileInputFuzzTests
{
    /// <summary>
    /// The disk test runs fewer samples because each one deletes, writes and opens real files.
    /// </summary>
    const int Many = 5000, OnDisk = 400;

    /// <summary>
    /// Each test passes its own n, giving it a separate but repeatable sequence of inputs.
    /// </summary>
    static string Seed(ulong n) => new PCG(13, n).ToString();

    /// <summary>Runs a sample single-threaded (the same inputs every run) and fails on a hang.</summary>
    static void Within(TimeSpan limit, Action sample)
    {
        // Wait returns false on a timeout but does not stop the task. If the sample itself fails,
        // Wait throws and the test reports that failure instead.
        var run = Task.Run(sample);
        Assert.True(run.Wait(limit), $"the sample ran longer than {limit}");
    }

    // ---- the store file ----

    static readonly Gen<PrefValue> Values = Gen.OneOf(
        Gen.Int.Select(PrefValue.Int),
        Gen.Float.Select(PrefValue.Float),
        Gen.String[0, 40].Select(PrefValue.String),
        Gen.OneOf<PrefValue>(PrefValue.Float(float.NaN), PrefValue.Float(float.PositiveInfinity), PrefValue.Int(int.MinValue), PrefValue.String("")));

    /// <summary>
    /// Mixes random keys, including empty ones, with the keys the game really uses. Repeats within
    /// one store are possible.
    /// </summary>
    static readonly Gen<string> Keys = Gen.OneOf(Gen.String[0, 24], Gen.OneOf<string>(Zolta.Content.PrefKeys.All.ToArray()));

    static readonly Gen<(string Key, PrefValue Value)[]> Stores = Gen.Select(Keys, Values).Array[0, 16];

    /// <summary>A store file as the store writes it (format 1), optionally with a byte-order mark in front.</summary>
    static byte[] StoreFile((string Key, PrefValue Value)[] entries, bool bom = false)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("values");
            foreach (var (key, v) in entries)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PrefKind.Int: w.WriteNumber("int", v.IntValue); break;
                    // JSON has no number for NaN or infinity and the writer refuses them, so this
                    // case takes finite values only and the next one writes the rest as text, for
                    // example "float":"NaN".
                    case PrefKind.Float when float.IsFinite(v.FloatValue): w.WriteNumber("float", v.FloatValue); break;
                    case PrefKind.Float: w.WriteString("float", v.FloatValue.ToString(CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("string", v.StringValue); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        var bytes = buffer.WrittenSpan.ToArray();
        return bom ? [0xEF, 0xBB, 0xBF, .. bytes] : bytes;
    }

    /// <summary>One of the ways a file goes wrong: cut short, bytes changed, a run repeated, bytes dropped, random tail.</summary>
    static byte[] Damage(byte[] good, int how, int at, byte b, int length)
    {
        // An empty file has no position to damage, and the remainder on the next line would divide
        // by zero.
        if (good.Length == 0) return good;
        // Going through uint keeps the position inside the array for negative numbers too: -1
        // becomes 4294967295, which for a length of 10 gives 5.
        at = (int)((uint)at % (uint)good.Length);
        // The run length always falls between 1 and 64.
        length = 1 + (int)((uint)length % 64);
        switch (how)
        {
            case 0: return good[..at];
            case 1: { var d = (byte[])good.Clone(); d[at] = b; return d; }
            // XOR with b = 0 changes nothing, and the case above may write the byte already there,
            // so a damaged file can still be a valid one. The tests must not assume that it fails
            // to parse.
            case 2: { var d = (byte[])good.Clone(); for (int i = at; i < Math.Min(d.Length, at + length); i++) d[i] ^= b; return d; }
            // With bytes 1 2 3 4, position 1 and length 2, this gives 1 2 3 2 3 4. The next case
            // drops the same run and gives 1 4.
            case 3: return [.. good[..at], .. good.AsSpan(at, Math.Min(length, good.Length - at)), .. good[at..]];
            case 4: return [.. good[..at], .. good[Math.Min(good.Length, at + length)..]];
            default: return [.. good[..at], .. Enumerable.Repeat(b, length)];
        }
    }

    /// <summary>
    /// The range 0 to 5 includes both ends, so 5 reaches the default branch of Damage, the random
    /// tail.
    /// </summary>
    static readonly Gen<byte[]> DamagedStores =
        Gen.Select(Stores, Gen.Bool, Gen.Int[0, 5], Gen.Int, Gen.Byte, Gen.Int, (s, bom, how, at, b, n) => Damage(StoreFile(s, bom), how, at, b, n));

    static readonly Gen<byte[]> AnyStoreInput = Gen.OneOf(Gen.Byte.Array[0, 400], DamagedStores, Stores.Select(s => StoreFile(s)));

    [Fact]
    public void The_store_reader_takes_any_bytes_and_only_says_yes_or_no()
    {
        Within(TimeSpan.FromSeconds(30), () => AnyStoreInput.Sample(bytes =>
        {
            var into = new Dictionary<string, PrefValue>();
            bool ok = PrefsStore.TryParse(bytes, into, out string problem);
            // Success must come with no problem text and failure must come with one.
            Assert.True(ok == (problem == null), $"ok={ok}, problem={problem}");
        }, seed: Seed(1), iter: Many, threads: 1));
    }

    [Fact]
    public void A_store_file_the_store_would_write_reads_back_to_the_same_values_with_or_without_a_byte_order_mark()
    {
        Within(TimeSpan.FromSeconds(30), () => Gen.Select(Stores, Gen.Bool).Sample((entries, bom) =>
        {
            var expected = new Dictionary<string, PrefValue>();
            // A key generated twice is written twice, and the later value is expected to win, as
            // this assignment does.
            foreach (var (k, v) in entries) expected[k] = v;
            var read = new Dictionary<string, PrefValue>();
            Assert.True(PrefsStore.TryParse(StoreFile(entries, bom), read, out string problem), problem);
            Assert.Equal(expected.Count, read.Count);
            // The generator includes NaN, which is not equal to itself under ==, so the comparison
            // goes through SameAs.
            foreach (var (k, v) in expected) Assert.True(read[k].SameAs(v), $"key '{k}'");
        }, seed: Seed(2), iter: Many, threads: 1));
    }

    [Fact]
    public void Opening_a_folder_with_any_store_file_never_throws_never_blocks_and_either_loads_it_or_sets_it_aside()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zolta-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The echo switch is static, so its old value is kept and put back in the finally block.
        bool echo = Log.EchoToStderr;
        Log.EchoToStderr = false;
        try
        {
            string file = Path.Combine(dir, PrefsStore.FileName);
            Within(TimeSpan.FromSeconds(45), () => AnyStoreInput.Sample(bytes =>
            {
                // The folder is emptied first because a damaged copy left from the previous sample
                // would be counted again below.
                foreach (var f in Directory.GetFileSystemEntries(dir)) File.Delete(f);
                File.WriteAllBytes(file, bytes);
                using var store = PrefsStore.Open(dir);
                // Parsing the same bytes directly tells which outcome Open should have reached.
                bool parses = PrefsStore.TryParse(bytes, new Dictionary<string, PrefValue>(), out _);
                bool setAside = Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*").Length == 1;
                // Exactly one must hold: the file parses, or a single renamed copy exists. The
                // inequality rejects both together and neither.
                Assert.True(parses != setAside, $"parses={parses}, set aside={setAside}");
                Assert.Null(store.SaveProblem);
                if (!parses) Assert.Equal(0, store.Count);
            }, seed: Seed(3), iter: OnDisk, threads: 1));
        }
        finally
        {
            Log.EchoToStderr = echo;
            // A failed clean-up is ignored so that it cannot replace the result of the test
            // itself.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    // ---- the JSON-by-member reader ----

    /// <summary>A record with one member of each shape the reader fills.</summary>
    public sealed class Probe
    {
        public int Count;
        public long Big;
        public float Ratio;
        public double Precise;
        public bool Flag;
        public string Name = "";
        public int[] Numbers;
        public List<string> Words;
        public Dictionary<string, int> Table;
        /// <summary>
        /// The self-reference lets generated objects nest to any depth, which the long chains of
        /// "Inner" in JsonTexts rely on.
        /// </summary>
        public Probe Inner;
        public inappmodel App;
        public LogLevel Level;
        public Vector3 Place;
        public int? Maybe;
        public byte Small;
        public string Label { get; set; }
    }

    /// <summary>
    /// Real member names in their own, upper and lower case make many generated objects reach the
    /// code that fills members, where purely random names would mostly miss.
    /// </summary>
    static readonly string[] MemberNames = new[] { typeof(Probe), typeof(inappmodel), typeof(AdModel), typeof(Rootobj) }
        .SelectMany(t => t.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        .Where(m => m is FieldInfo or PropertyInfo).Select(m => m.Name)
        .SelectMany(n => new[] { n, n.ToUpperInvariant(), n.ToLowerInvariant() }).Distinct().ToArray();

    static string Quote(string s) => JsonSerializer.Serialize(s);

    /// <summary>
    /// Besides ordinary values, these include numbers too large for their type:
    /// 99999999999999999999 exceeds a long and 1e400 exceeds a double. Non-finite doubles become
    /// 1e999, which is still valid JSON syntax.
    /// </summary>
    static readonly Gen<string> Scalars = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => double.IsFinite(d) ? d.ToString("R", CultureInfo.InvariantCulture) : "1e999"),
        Gen.String[0, 12].Select(Quote),
        Gen.OneOf<string>("true", "false", "null", "\"NaN\"", "\"Infinity\"", "-0", "1e400", "99999999999999999999", "\"12\"", "0.5", "\"\"", "[]", "{}"));

    /// <summary>
    /// Each level asks for a smaller depth and level 0 gives scalars only, so building the
    /// generator ends. The weights 4, 1 and 2 make about four values in seven scalars, which keeps
    /// the texts small.
    /// </summary>
    static Gen<string> JsonValue(int depth) => depth <= 0 ? Scalars : Gen.Frequency(
        (4, Scalars),
        (1, JsonValue(depth - 1).Array[0, 4].Select(a => "[" + string.Join(",", a) + "]")),
        (2, Gen.Select(Gen.OneOf(Gen.OneOf<string>(MemberNames), Gen.String[0, 6]), JsonValue(depth - 1)).Array[0, 6]
            .Select(ps => "{" + string.Join(",", ps.Select(p => Quote(p.Item1) + ":" + p.Item2)) + "}")));

    /// <summary>
    /// Texts come whole, with one character replaced, cut short at any point, nested up to 3000
    /// deep, or as random characters. For n = 2 the object chain is {"Inner":{"Inner":1}}. The cut
    /// uses Length + 1, so it may also keep the whole text.
    /// </summary>
    static readonly Gen<string> JsonTexts = Gen.OneOf(
        JsonValue(4),
        Gen.Select(JsonValue(4), Gen.Int, Gen.Char, (j, at, c) => j.Length == 0 ? j : j.Remove((int)((uint)at % (uint)j.Length), 1).Insert((int)((uint)at % (uint)j.Length), c.ToString())),
        Gen.Select(JsonValue(4), Gen.Int, (j, at) => j[..(int)((uint)at % (uint)(j.Length + 1))]),
        Gen.Int[1, 3000].Select(n => new string('[', n) + new string(']', n)),
        Gen.Int[1, 3000].Select(n => string.Concat(Enumerable.Repeat("{\"Inner\":", n)) + "1" + new string('}', n)),
        Gen.String[0, 60]);

    /// <summary>
    /// Swallows only FormatException. Any other exception escapes and fails the sample.
    /// </summary>
    static void OnlyFormatExceptions(Action read)
    {
        try { read(); }
        catch (FormatException) { }
    }

    [Fact]
    public void The_json_reader_fills_records_from_any_text_or_says_it_is_not_json()
    {
        Within(TimeSpan.FromSeconds(40), () => JsonTexts.Sample(text =>
        {
            OnlyFormatExceptions(() => Json.FromJson<Probe>(text));
            OnlyFormatExceptions(() => Json.FromJson<Probe[]>(text));
            OnlyFormatExceptions(() => Json.FromJson<AdModel>(text));
            // Wrapping the text as the value of "apps" sends it to a nested member, whatever shape
            // it has.
            OnlyFormatExceptions(() => Json.FromJson<Rootobj>("{\"apps\":" + text + "}"));
            OnlyFormatExceptions(() => Json.FromJsonOverwrite(text, new Probe()));
            // This call has no wrapper, so even a FormatException would fail the sample.
            Json.TryFromJson<Dictionary<string, Probe>>(text, out _);
            // The promotion cards' own parsing: null or records, never an exception.
            var apps = crosspromoHelper.ParseList(text);
            // An empty array is not accepted: a list with no records must come back as null, and
            // no element may be null.
            Assert.True(apps == null || (apps.Length > 0 && apps.All(a => a != null)));
            crosspromoHelper.ParseFeatured(text);
        }, seed: Seed(4), iter: Many, threads: 1));
    }
}
