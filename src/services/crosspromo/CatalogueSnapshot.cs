/*
 * Turns one loaded set of catalogue contents into dictionaries that lookups read without touching
 * the database. The constructor resolves package names to apps and hashes the pictures up front,
 * while the two JSON answers are rendered on first request and cached. A lookup goes from List or
 * Featured through Cached to a render method, and Render attaches the entity tag. Apart from the
 * answer cache, nothing changes after construction, so threads can share an instance and a newer
 * catalogue needs a new one.
 */
using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;

namespace Zolta.CrossPromo;

/// <summary>A rendered answer: the body and its entity tag.</summary>
public sealed record Answer(byte[] Body, string ETag, string ContentType);

/// <summary>
/// The catalogue as the servers answer from it: read once per version, never touched by a request.
/// Answers are rendered per public base address on first use and kept.
/// </summary>
public sealed class CatalogueSnapshot
{
    /// <summary>
    /// Counts entries of one snapshot; a newly loaded snapshot starts with an empty cache.
    /// </summary>
    const int MaxCachedAnswers = 4096;

    public long Version { get; }
    public int AppCount => _apps.Count;

    readonly Dictionary<string, PromoApp> _apps;
    readonly Dictionary<string, PromoApp[]> _lists;
    readonly Dictionary<string, PromoApp> _featured;
    readonly Dictionary<string, Answer> _images;
    /// <summary>
    /// The base address is part of the key because the bodies contain full picture links, and the
    /// flag keeps a requester's list apart from its featured answer.
    /// </summary>
    readonly ConcurrentDictionary<(string requester, string baseUrl, bool featured), Answer> _answers = new();

    static readonly Answer EmptyList = Render("[]"u8.ToArray(), "application/json; charset=utf-8");

    /// <summary>
    /// Has version 0, as does a database nobody has changed yet, so the holder recognises it by
    /// reference and not by version.
    /// </summary>
    public static readonly CatalogueSnapshot Empty = new(new CatalogueContents());

    public CatalogueSnapshot(CatalogueContents c)
    {
        Version = c.Version;
        _apps = c.Apps.ToDictionary(a => a.Package, StringComparer.Ordinal);
        _lists = new Dictionary<string, PromoApp[]>(StringComparer.Ordinal);
        foreach (var (req, packages) in c.Promotes)
        {
            // Packages without an app entry are dropped and the order of the rest is kept: a, x, b
            // with x unknown becomes a, b.
            var list = packages.Where(_apps.ContainsKey).Select(p => _apps[p]).ToArray();
            // A list with nothing left gets no entry, so List treats that requester like an
            // unknown one.
            if (list.Length > 0) _lists[req] = list;
        }
        _featured = new Dictionary<string, PromoApp>(StringComparer.Ordinal);
        foreach (var (req, p) in c.Featured)
            if (_apps.TryGetValue(p, out var app)) _featured[req] = app;
        // Hashing here means an image request is a plain lookup. ToDictionary throws on a repeated
        // name; the store's primary key rules that out.
        _images = c.Images.ToDictionary(i => i.Name, i => Render(i.Data, i.ContentType), StringComparer.Ordinal);
    }

    /// <summary>The app list of a requesting package; an empty array for one that promotes nothing.</summary>
    public Answer List(string requester, string baseUrl)
    {
        // Unknown requesters share one prebuilt answer and take no room in the cache.
        if (!_lists.TryGetValue(requester, out var apps)) return EmptyList;
        return Cached(requester, baseUrl, false, () => RenderList(apps, baseUrl));
    }

    /// <summary>The featured app of a requesting package; null when it has none.</summary>
    public Answer Featured(string requester, string baseUrl)
    {
        if (!_featured.TryGetValue(requester, out var app)) return null;
        return Cached(requester, baseUrl, true, () => RenderFeatured(app, baseUrl));
    }

    public Answer Image(string name) => _images.GetValueOrDefault(name);

    Answer Cached(string requester, string baseUrl, bool featured, Func<Answer> render)
    {
        var key = (requester, baseUrl, featured);
        // Two threads may both miss and render the same answer. That is harmless, since equal
        // input gives equal bytes and TryAdd keeps the first. Once the limit is reached, new keys
        // are rendered on each call and not stored.
        if (_answers.TryGetValue(key, out var a)) return a;
        a = render();
        // A flood of made-up Host headers must not grow the cache without end.
        if (_answers.Count < MaxCachedAnswers) _answers.TryAdd(key, a);
        return a;
    }

    /// <summary>
    /// Joins by plain concatenation, so baseUrl must come without a trailing slash and name must
    /// need no escaping.
    /// </summary>
    public static string ImageUrl(string baseUrl, string name) => baseUrl + "/images/" + name;

    static Answer RenderList(PromoApp[] apps, string baseUrl)
    {
        using var ms = new MemoryStream();
        // The writer is disposed before ms is read, because it buffers and the closing bytes reach
        // the stream only on flush.
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartArray();
            foreach (var a in apps)
            {
                w.WriteStartObject();
                w.WriteString("Package", a.Package);
                w.WriteString("HeaderImage", ImageUrl(baseUrl, a.Header));
                w.WriteString("icon", ImageUrl(baseUrl, a.Icon));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        return Render(ms.ToArray(), "application/json; charset=utf-8");
    }

    static Answer RenderFeatured(PromoApp a, string baseUrl)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            // The property names are what clients receive, so changing their spelling changes the
            // answer format.
            w.WriteString("pakagenname", a.Package);
            w.WriteString("header", ImageUrl(baseUrl, a.Header));
            w.WriteString("icon", ImageUrl(baseUrl, a.Icon));
            w.WriteString("name", a.Name);
            w.WriteNumber("bit", a.Bit);
            w.WriteEndObject();
        }
        return Render(ms.ToArray(), "application/json; charset=utf-8");
    }

    static Answer Render(byte[] body, string contentType)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(body, hash);
        // Keeps the first 12 of 32 hash bytes, giving 24 hex digits inside the quotes an entity
        // tag requires. The tag depends on the body alone, so unchanged content keeps its tag
        // across reloads.
        return new Answer(body, "\"" + Convert.ToHexStringLower(hash[..12]) + "\"", contentType);
    }
}
