using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Zov.Game.Core;

/// <summary>
/// A type read and written as JSON: it names the generated context that holds its reader, so
/// every reader of it is compiled ahead of time.
/// </summary>
public interface IJsonRecord
{
    static abstract IJsonTypeInfoResolver JsonContext { get; }
}

/// <summary>
/// One set of reader options bound to each generated context that asks for it: a record reads
/// and writes with the same options whichever context holds it.
/// </summary>
public sealed class JsonOptionsByContext
{
    private readonly JsonSerializerOptions mTemplate;
    private readonly ConcurrentDictionary<IJsonTypeInfoResolver, JsonSerializerOptions> mBound = new();

    public JsonOptionsByContext(JsonSerializerOptions template) => mTemplate = template;

    /// <summary>The options bound to a context.</summary>
    public JsonSerializerOptions For(IJsonTypeInfoResolver context) =>
        mBound.GetOrAdd(context, c => new JsonSerializerOptions(mTemplate) { TypeInfoResolver = c });

    /// <summary>The reader of T from a context. Throws <see cref="NotSupportedException"/> when the context lacks T.</summary>
    public JsonTypeInfo<T> InfoOf<T>(IJsonTypeInfoResolver context) => (JsonTypeInfo<T>)For(context).GetTypeInfo(typeof(T));

    /// <summary>The reader of a record from the context it names.</summary>
    public JsonTypeInfo<T> InfoOf<T>() where T : IJsonRecord => InfoOf<T>(T.JsonContext);
}
