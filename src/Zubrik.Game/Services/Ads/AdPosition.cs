/*
 * Names the screen edge that a banner's Position property carries.
 */
namespace Zubrik.Services;

public enum AdPosition { Top, Bottom }
