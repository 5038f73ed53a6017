/*
 * Castle kinds whose names double as content text and upgrade ladder names, so renaming one breaks
 * both.
 */
namespace Core.Data;

public enum CastleType
{
    Castle = 0,
    Aztec = 1,
    City = 2,
    Boss = 3,
    Japanese = 4,
    Cosmos = 5,
}
