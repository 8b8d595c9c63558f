/*
 * Checks how the HTTP backend turns transport failures and unexpected replies into error results
 * instead of exceptions. No request leaves the process: Answering replaces the network handler
 * under HttpClient, and each test gives it a function that stalls, throws or returns a prepared
 * response. OutcomeUnknown is checked throughout, because it tells the caller whether the request
 * may have taken effect.
 */
using System.Net;
using System.Text;
using Precinct.Cloud.Core;
using Precinct.Cloud.Core.Client;

namespace Precinct.Cloud.Tests.client;

public class HttpCloudBackendTests
{
    [Fact]
    public async Task A_request_that_never_answers_times_out_with_an_unknown_outcome()
    {
        // The infinite delay ends only when ct is cancelled. ContinueWith also runs after a
        // cancelled task, so a 200 comes out late, and the backend must still report a time-out.
        using var http = new HttpClient(new Answering((_, ct) => Task.Delay(Timeout.Infinite, ct).ContinueWith(_ =>
            new HttpResponseMessage(HttpStatusCode.OK), TaskScheduler.Default))) { BaseAddress = new Uri("http://cloud.test/") };
        var backend = new HttpCloudBackend(http, "precinct", TimeSpan.FromMilliseconds(200));
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var answer = await backend.PutDataAsync(new Dictionary<string, string?> { ["savegame"] = "x" }, 0, CancellationToken.None);

        Assert.Equal(CloudError.TimeoutCode, answer.Error!.ErrorCode);
        Assert.True(answer.Error.OutcomeUnknown);
        // The lower bound leaves 50 ms of slack under the 200 ms limit. The upper bound lies below
        // the 15 s default, so the test also shows that the limit passed in was used.
        Assert.InRange(watch.Elapsed, TimeSpan.FromMilliseconds(150), TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void The_default_time_out_is_fifteen_seconds() =>
        Assert.Equal(TimeSpan.FromSeconds(15), HttpCloudBackend.DefaultTimeout);

    /// <summary>
    /// Each row holds a response factory, then the expected code, status, retry delay and
    /// OutcomeUnknown. The last row is a 200 whose body cannot be read: it counts as a network
    /// error with status 0 and an unknown outcome.
    /// </summary>
    public static IEnumerable<object[]> Answers =>
    [
        [new Func<HttpResponseMessage>(() => Text(HttpStatusCode.ServiceUnavailable, "<html>down</html>")), CloudError.UnavailableCode, 503, null!, false],
        [new Func<HttpResponseMessage>(() => Text(HttpStatusCode.RequestEntityTooLarge, "")), CloudError.RequestTooLargeCode, 413, null!, false],
        [new Func<HttpResponseMessage>(() =>
        {
            var response = Text(HttpStatusCode.TooManyRequests, "");
            // The 42 seconds must come back as RetryAfterSeconds; the rows without this header
            // expect null.
            response.Headers.RetryAfter = new(TimeSpan.FromSeconds(42));
            return response;
        }), CloudError.TooManyWritesCode, 429, 42, false],
        [new Func<HttpResponseMessage>(() => Text(HttpStatusCode.OK, "not json")), CloudError.NetworkCode, 0, null!, true],
    ];

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task An_answer_not_in_the_services_shape_still_reads_as_an_error(Func<HttpResponseMessage> make, int code,
        int status, int? retryAfter, bool unknown)
    {
        using var http = new HttpClient(new Answering((_, _) => Task.FromResult(make()))) { BaseAddress = new Uri("http://cloud.test/") };
        var backend = new HttpCloudBackend(http, "precinct");

        var answer = await backend.GetDataAsync(0, CancellationToken.None);

        Assert.Equal(code, answer.Error!.ErrorCode);
        Assert.Equal(status, answer.Error.HttpStatus);
        Assert.Equal(retryAfter, answer.Error.RetryAfterSeconds);
        Assert.Equal(unknown, answer.Error.OutcomeUnknown);
    }

    [Fact]
    public async Task A_service_that_cannot_be_reached_answers_a_network_error()
    {
        // The exception is thrown inside SendAsync, so the backend has to catch it and return it
        // as an error.
        using var http = new HttpClient(new Answering((_, _) => throw new HttpRequestException(HttpRequestError.ConnectionError, "refused")))
        { BaseAddress = new Uri("http://cloud.test/") };
        var backend = new HttpCloudBackend(http, "precinct");

        var answer = await backend.LoginAsync(IdentityKind.Device, "device", CancellationToken.None);

        Assert.Equal(CloudError.NetworkCode, answer.Error!.ErrorCode);
        Assert.True(answer.Error.OutcomeUnknown);
    }

    static HttpResponseMessage Text(HttpStatusCode status, string text) =>
        new(status) { Content = new StringContent(text, Encoding.UTF8, "text/html") };

    /// <summary>
    /// Passes on the token HttpClient supplies, which the time-out test needs to end its delay.
    /// </summary>
    sealed class Answering(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            answer(request, cancellationToken);
    }
}
