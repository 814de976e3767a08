/*
 * Names the HTTP method of a web message; KWebRequest acts on Get, Post, Put, Delete and Patch.
 */
namespace Tarn;

public enum eWebRequestMethod
{
    Get = 0,
    Head = 1,
    Post = 2,
    Put = 3,
    Delete = 4,
    Patch = 5,
    Merge = 6,
    Options = 7,
    Max = 8,
}
