namespace Core.Data;

/// <summary>The kind of a cosmetic item; the value's name is also the key of the worn item of that kind.</summary>
public enum SkinType
{
    Hat = 0,
    Skin = 1,
    Castle = 2,
}
