/*
 * Lists four advert placements, numbered 0 to 3 in order.
 */
namespace Quadfall.Platform;

public enum AdPosition { Top, TopCenter, Bottom, Center }
