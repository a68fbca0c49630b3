using System.Buffers;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Haulbay.AccountService.Endpoints;

/// <summary>
/// Reads request bodies under a size cap and writes answers. A body is refused before anything is
/// stored when it is too large (413), not JSON (415 for another content type, 400 for bad text)
/// or not of the expected shape and types (400).
/// </summary>
internal static class JsonBody
{
    /// <summary>
    /// The web server's own body limit. Bodies between the service's cap and this are read to
    /// their end and dropped before the 413 goes out, so the game's connection stays usable and
    /// it gets a clean answer; beyond it the server cuts the connection.
    /// </summary>
    public const int DrainLimit = 1024 * 1024;

    /// <summary>The decoded body, or none after an error answer has been written.</summary>
    public static async Task<T?> ReadAsync<T>(HttpContext ctx, JsonTypeInfo<T> info, int maxBytes) where T : class
    {
        var request = ctx.Request;
        if (!IsJson(request.ContentType))
        {
            await WriteErrorAsync(ctx, StatusCodes.Status415UnsupportedMediaType, "the body must be application/json").ConfigureAwait(false);
            return null;
        }
        if (request.ContentLength > maxBytes)
        {
            if (request.ContentLength <= DrainLimit)
                await DrainAsync(ctx).ConfigureAwait(false);
            await WriteErrorAsync(ctx, StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes").ConfigureAwait(false);
            return null;
        }

        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, (int)(request.ContentLength ?? 4096) + 1));
        try
        {
            int length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    if (length > maxBytes)
                        break;
                    var bigger = ArrayPool<byte>.Shared.Rent(Math.Min(maxBytes + 1, buffer.Length * 2));
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = bigger;
                }
                int read;
                try
                {
                    read = await request.Body.ReadAsync(buffer.AsMemory(length, Math.Min(buffer.Length, maxBytes + 1) - length), ctx.RequestAborted).ConfigureAwait(false);
                }
                catch (BadHttpRequestException e)
                {
                    // The server's own body cap or a broken upload.
                    await WriteErrorAsync(ctx, e.StatusCode, "the body could not be read").ConfigureAwait(false);
                    return null;
                }
                if (read == 0)
                    break;
                length += read;
                if (length > maxBytes)
                    break;
            }
            if (length > maxBytes)
            {
                await DrainAsync(ctx).ConfigureAwait(false);
                await WriteErrorAsync(ctx, StatusCodes.Status413PayloadTooLarge, $"the body is larger than {maxBytes} bytes").ConfigureAwait(false);
                return null;
            }

            T? body;
            try
            {
                body = JsonSerializer.Deserialize(buffer.AsSpan(0, length), info);
            }
            catch (JsonException e)
            {
                var where = string.IsNullOrEmpty(e.Path) ? "" : $" at {e.Path}";
                await WriteErrorAsync(ctx, StatusCodes.Status400BadRequest, $"the body is not the expected JSON{where}").ConfigureAwait(false);
                return null;
            }
            catch (InvalidOperationException)
            {
                // Thrown by the reader for text that is not UTF-8.
                await WriteErrorAsync(ctx, StatusCodes.Status400BadRequest, "the body is not valid UTF-8 JSON").ConfigureAwait(false);
                return null;
            }
            if (body is null)
                await WriteErrorAsync(ctx, StatusCodes.Status400BadRequest, "the body must be a JSON object").ConfigureAwait(false);
            return body;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static async Task DrainAsync(HttpContext ctx)
    {
        var scratch = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (await ctx.Request.Body.ReadAsync(scratch, ctx.RequestAborted).ConfigureAwait(false) > 0)
            {
            }
        }
        catch (BadHttpRequestException)
        {
            // Past the server's limit: it closes the connection after the answer.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(scratch);
        }
    }

    public static Task WriteAsync<T>(HttpContext ctx, int status, T value, JsonTypeInfo<T> info)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(value, info);
        var response = ctx.Response;
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength = bytes.Length;
        return response.Body.WriteAsync(bytes, 0, bytes.Length, ctx.RequestAborted);
    }

    public static Task WriteErrorAsync(HttpContext ctx, int status, string message)
    {
        var bytes = Encoding.UTF8.GetBytes(message);
        var response = ctx.Response;
        response.StatusCode = status;
        response.ContentType = "text/plain; charset=utf-8";
        response.ContentLength = bytes.Length;
        return response.Body.WriteAsync(bytes, 0, bytes.Length, ctx.RequestAborted);
    }

    private static bool IsJson(string? contentType) =>
        contentType is not null
        && MediaTypeHeaderValue.TryParse(contentType, out var media)
        && string.Equals(media.MediaType, "application/json", StringComparison.OrdinalIgnoreCase)
        && (media.CharSet is null || string.Equals(media.CharSet.Trim('"'), "utf-8", StringComparison.OrdinalIgnoreCase));
}
