using MessagePack;
using MessagePack.Formatters;

namespace TeenPatti.Rooms.Protocol;

/// <summary>Writes an argument as a plain MessagePack integer or string; anything else on the wire is malformed.</summary>
public sealed class RpcArgFormatter : IMessagePackFormatter<RpcArg>
{
    /// <summary>Writes the integer or the string, with no wrapper.</summary>
    public void Serialize(ref MessagePackWriter writer, RpcArg value, MessagePackSerializerOptions options)
    {
        if (value.IsString)
        {
            writer.Write(value.String);
        }
        else
        {
            writer.Write(value.Int);
        }
    }

    /// <summary>Reads an integer or a string; throws <see cref="MessagePackSerializationException"/> for any other type, so the frame counts as malformed.</summary>
    public RpcArg Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Integer:
                return RpcArg.Of(reader.ReadInt32());
            case MessagePackType.String:
                return RpcArg.Of(reader.ReadString()!);
            default:
                throw new MessagePackSerializationException("A call argument must be an integer or a string.");
        }
    }
}
