using MessagePack;
using MessagePack.Formatters;

namespace Korvane.Numerics;

/// <summary>Saves a game time as the standard MessagePack timestamp; it reads back marked UTC.</summary>
public sealed class GameTimeFormatter : IMessagePackFormatter<GameTime>
{
    public static readonly GameTimeFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, GameTime value, MessagePackSerializerOptions options) =>
        writer.Write(value.time);

    public GameTime Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        new() { time = reader.ReadDateTime() };
}
