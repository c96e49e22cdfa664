using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Halvern.Testing;

/// <summary>
/// xunit's own framework, finding only this process's share of the assembly's tests when the run is split
/// among processes: the tests share process-wide state (the one game host), so they run side by side only
/// in processes of their own. <see cref="ShareVariable"/> = "k/n" (set by tests/TestProcesses.targets)
/// makes this process find the tests whose id hashes to k of n; without it every test is found. A test
/// class's tests spread over the processes like any others (a class fixture is made in each process that
/// runs some of them).
/// </summary>
public sealed class ProcessShareTestFramework : XunitTestFramework
{
    /// <summary>The environment variable naming this process's share: "k/n", k from 1 to n.</summary>
    public const string ShareVariable = "HALVERN_TEST_SHARE";

    public ProcessShareTestFramework(IMessageSink messageSink)
        : base(messageSink)
    {
    }

    /// <summary>The share named by <paramref name="value"/>; null for all tests. A value that is not "k/n" throws, so a broken split cannot pass unnoticed.</summary>
    public static (int Index, int Count)? ParseShare(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        var parts = value.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var index)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var count)
            && count >= 1 && index >= 1 && index <= count)
        {
            return (index, count);
        }

        throw new ArgumentException($"{ShareVariable} is '{value}'; it takes k/n, k from 1 to n.", nameof(value));
    }

    /// <summary>Which share (1 to <paramref name="count"/>) holds the test with <paramref name="id"/>; the same in every process.</summary>
    public static int ShareOf(string id, int count)
    {
        ArgumentNullException.ThrowIfNull(id);
        var hash = BinaryPrimitives.ReadUInt32LittleEndian(SHA256.HashData(Encoding.UTF8.GetBytes(id)));
        return (int)(hash % (uint)count) + 1;
    }

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo)
    {
        var share = ParseShare(Environment.GetEnvironmentVariable(ShareVariable));
        return share == null
            ? base.CreateDiscoverer(assemblyInfo)
            : new ShareDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink, share.Value);
    }

    private sealed class ShareDiscoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink, (int Index, int Count) share)
        : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
    {
        protected override bool FindTestsForMethod(ITestMethod testMethod, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions) =>
            base.FindTestsForMethod(testMethod, includeSourceInformation, new ShareBus(messageBus, share), discoveryOptions);
    }

    /// <summary>Passes on the discovered tests of the share, and every other message.</summary>
    private sealed class ShareBus(IMessageBus inner, (int Index, int Count) share) : IMessageBus
    {
        public bool QueueMessage(IMessageSinkMessage message) =>
            (message is ITestCaseDiscoveryMessage found && ShareOf(found.TestCase.UniqueID, share.Count) != share.Index)
            || inner.QueueMessage(message);

        // The bus belongs to the caller, which disposes it.
        public void Dispose()
        {
        }
    }
}
