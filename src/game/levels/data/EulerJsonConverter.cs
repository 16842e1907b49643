using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zolta.Game;

/// <summary>A rotation written as a single yaw in degrees, or as [x, y, z] Euler degrees.</summary>
public sealed class EulerJsonConverter : JsonConverter<Vector3>
{
    static readonly Vector3JsonConverter Vector = new();

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Number
            ? new Vector3(0f, reader.GetSingle(), 0f)
            : Vector.Read(ref reader, typeToConvert, options);

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        if (value.X == 0f && value.Z == 0f) writer.WriteNumberValue(value.Y);
        else Vector.Write(writer, value, options);
    }
}
