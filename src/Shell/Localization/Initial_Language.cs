/// <summary>The interface languages; a member's name is its language code, its value the translation table's column.</summary>
public enum Initial_Language
{
    id = 0,
    en = 1,
    tw = 2,
    cn = 3,
    pt = 4,
    hi = 5,
    vi = 6,
    th = 7,
}
