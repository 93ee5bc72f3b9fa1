namespace Quadfall.Content.Maps;

/// <summary>The shapes a stage's starting layout is drawn from.</summary>
public enum Family
{
    Garbage,   // uneven rows with a few gaps, many of them in line
    Steps,     // a staircase rising to one side
    Well,      // a flat stack with one deep shaft: made for triples and quadruples
    Pyramid,   // a heap in the middle, falling away to both walls
    Valley,    // high at the walls, a dip in the middle
    Picture,   // a small picture in cells, standing on the floor
    Comb,      // teeth with two-wide gaps between them
    Checkered, // a slab with holes set in a checkered pattern, most of them covered
    Twin,      // two towers at the walls and a low middle
}
