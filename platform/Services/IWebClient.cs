/*
 * Turns an address into a request that the caller polls and disposes.
 */
namespace Flimble.Platform;

public interface IWebClient
{
    IWebRequest Get(string url);
}
