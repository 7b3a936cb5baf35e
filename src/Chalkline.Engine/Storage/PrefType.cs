/*
 * Names the three kinds of value a preference can hold.
 */
namespace Chalkline.Engine.Storage;

public enum PrefType
{
    Int,
    Float,
    Text,
}
