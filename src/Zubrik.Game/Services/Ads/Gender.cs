/*
 * Targeting value carried by an AdRequest, which defaults to Unknown.
 */
namespace Zubrik.Services;

public enum Gender { Unknown, Male, Female }
