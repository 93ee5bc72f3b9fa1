namespace Quadfall; internal static class Placeholder { }
