/*
 * Names the four shapes MapObject.KindOf can give a mapped field.
 */
namespace TLServer.Server;

public static partial class ServerObjectMappings
{
    internal enum FieldKind { Scalar, Nested, Array, Dictionary }
}
