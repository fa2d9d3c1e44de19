/*
 * Turns the text of one table file into an ordered dictionary of typed rows, and any text it
 * refuses into a TableLoadException that names the file and, where known, the row and member.
 * ParseRows walks the outer object itself and hands each row to the serializer with the metadata
 * generated by TableJsonContext. Walking by hand is what lets it keep file order, refuse duplicate
 * keys and name the faulty row. TableBase, TableImporter and TableSet all parse through it. It
 * holds no rows of its own, so callers decide when a result replaces older data.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Zov.Game;

[JsonSourceGenerationOptions(IncludeFields = true, RespectNullableAnnotations = true)]
[JsonSerializable(typeof(AchievementGoalTableData))]
[JsonSerializable(typeof(AchievementTableData))]
[JsonSerializable(typeof(CustomerDataTableData))]
[JsonSerializable(typeof(DailyTaskTableData))]
[JsonSerializable(typeof(Day7CheckInTableData))]
[JsonSerializable(typeof(GuideTableData))]
[JsonSerializable(typeof(LevelDataTableData))]
[JsonSerializable(typeof(LevelTableData))]
[JsonSerializable(typeof(LoadingTipTableData))]
[JsonSerializable(typeof(LotteryTableData))]
[JsonSerializable(typeof(MakeDataTableData))]
[JsonSerializable(typeof(MallTableData))]
[JsonSerializable(typeof(OnlineRewardsTableData))]
[JsonSerializable(typeof(PoolConfigPrototypeTableData))]
[JsonSerializable(typeof(PoolConfigTableData))]
[JsonSerializable(typeof(PoolTemplateTableData))]
[JsonSerializable(typeof(PropTableData))]
[JsonSerializable(typeof(TaskTypeTableData))]
[JsonSerializable(typeof(TutorialTableData))]
[JsonSerializable(typeof(UnlockedTableData))]
[JsonSerializable(typeof(UpgradeDataTableData))]
[JsonSerializable(typeof(WorldMapTableData))]
internal sealed partial class TableJsonContext : JsonSerializerContext;

/// <summary>A table file that is not a JSON object of row objects of the table's shape.</summary>
public sealed class TableLoadException(string fileName, string? rowKey, string? member, string reason, Exception? inner = null)
    : Exception(Describe(fileName, rowKey, member, reason), inner)
{
    /// <summary>The table file's name (without "Table").</summary>
    public string FileName { get; } = fileName;

    /// <summary>The row key at fault, when the fault is inside a row.</summary>
    public string? RowKey { get; } = rowKey;

    /// <summary>The member at fault, when known.</summary>
    public string? Member { get; } = member;

    /// <summary>
    /// Static because it runs while the base constructor's arguments are built, before the
    /// properties are set. With file LevelData, row 3 and member goal the message starts: Table
    /// file "LevelData", row "3", member "goal": and the reason follows.
    /// </summary>
    private static string Describe(string fileName, string? rowKey, string? member, string reason)
    {
        var sb = new StringBuilder("Table file \"").Append(fileName).Append('"');
        // Tests only for null, because an empty string is a legal JSON key and is still worth
        // reporting.
        if (rowKey != null)
            sb.Append(", row \"").Append(rowKey).Append('"');
        if (!string.IsNullOrEmpty(member))
            sb.Append(", member \"").Append(member).Append('"');
        return sb.Append(": ").Append(reason).ToString();
    }
}

internal static class TableJson
{
    private static readonly JsonReaderOptions sReaderOptions = new() { CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>Parses a table file: one object from id text to row object. Throws <see cref="TableLoadException"/>.</summary>
    public static OrderedDictionary<string, TRow> ParseRows<TRow>(string fileName, string json, JsonTypeInfo<TRow> typeInfo)
        where TRow : class
    {
        // Stands outside the try, so null text surfaces as ArgumentNullException and not as a
        // TableLoadException.
        ArgumentNullException.ThrowIfNull(json);
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, sReaderOptions);
        var rows = new OrderedDictionary<string, TRow>(StringComparer.Ordinal);
        // Set only while a row is being read, so the outer catch can tell a fault in a row from
        // one between rows.
        string? key = null;
        try
        {
            // A file such as [1] is refused here; empty text makes Read throw and ends in the
            // outer catch.
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                throw new TableLoadException(fileName, null, null, "the file is not a JSON object");
            // Deserialize leaves the reader on the row's closing brace, so the next Read gives
            // either another key or the end of the file's object.
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                key = reader.GetString()!;
                // The result can be ignored: the reader has the whole text, so a missing value
                // throws instead of returning false.
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject)
                    throw new TableLoadException(fileName, key, null, "the row is not a JSON object");
                TRow row;
                try
                {
                    row = JsonSerializer.Deserialize(ref reader, typeInfo)
                          ?? throw new TableLoadException(fileName, key, null, "the row is empty");
                }
                catch (JsonException e)
                {
                    // The path is relative to the row, so "$.goal" is the row's own member. A
                    // TableLoadException is no JsonException and passes both catches unchanged.
                    throw new TableLoadException(fileName, key, MemberOf(e.Path), e.Message, e);
                }
                // Keys compare ordinally, so "1" and "01" are two rows, while a second "1" fails
                // the file instead of overwriting the first.
                if (!rows.TryAdd(key, row))
                    throw new TableLoadException(fileName, key, null, "the row key appears twice");
                key = null;
            }
            if (reader.TokenType != JsonTokenType.EndObject)
                throw new TableLoadException(fileName, null, null, "the file is not a JSON object");
            // The loop stops at the closing brace, so this extra Read is what checks the rest.
            // White space gives false; for other text the reader itself normally throws, which the
            // catch below reports.
            if (reader.Read())
                throw new TableLoadException(fileName, null, null, "text follows the closing brace");
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, hence the + 1.
            throw new TableLoadException(fileName, key, null, $"invalid JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }
        return rows;
    }

    // "$.goal" -> "goal"; "$['a b']" -> "a b"
    private static string? MemberOf(string? path)
    {
        // The path "$" means the row as a whole, so there is no member to name.
        if (string.IsNullOrEmpty(path) || path == "$")
            return null;
        var p = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        if (p.StartsWith("['", StringComparison.Ordinal) && p.EndsWith("']", StringComparison.Ordinal))
            p = p[2..^2];
        return p;
    }
}
