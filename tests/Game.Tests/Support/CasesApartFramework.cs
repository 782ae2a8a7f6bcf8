using Xunit.Abstractions;
using Xunit.Sdk;

namespace VoxelVolley.Game.Tests.Support;

/// <summary>
/// The test framework of the test assemblies: xunit's own, except that each case of a class marked
/// <see cref="CasesApartAttribute"/> is a test collection of its own, so the cases of such a class run side by side
/// on the run's threads rather than one after another on one of them. A case keeps its class, name, traits and
/// arguments; only its collection changes. A theory whose rows xunit cannot list apart (data it cannot serialize)
/// stays one case, in the class's own collection.
/// </summary>
public sealed class CasesApartFramework(IMessageSink diagnosticMessageSink) : XunitTestFramework(diagnosticMessageSink)
{
    /// <summary>What a case's own collection is named: the class collection's name, then this, then the case's number in the class.</summary>
    public const string CaseSeparator = " case ";

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new Discoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Discoverer(IAssemblyInfo assemblyInfo, ISourceInformationProvider sourceProvider, IMessageSink diagnosticMessageSink)
        : XunitTestFrameworkDiscoverer(assemblyInfo, sourceProvider, diagnosticMessageSink)
    {
        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus, ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            if (!testClass.Class.GetCustomAttributes(typeof(CasesApartAttribute)).Any()) return base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
            using var apart = new ApartBus(messageBus, testClass, DiagnosticMessageSink, discoveryOptions);
            return base.FindTestsForType(testClass, includeSourceInformation, apart, discoveryOptions);
        }
    }

    /// <summary>Hands each found case of one class on in a collection of its own.</summary>
    private sealed class ApartBus(IMessageBus inner, ITestClass testClass, IMessageSink diagnosticMessageSink, ITestFrameworkDiscoveryOptions options) : IMessageBus
    {
        private int _cases;

        public bool QueueMessage(IMessageSinkMessage message)
        {
            if (message is ITestCaseDiscoveryMessage { TestCase: XunitTestCase found } && found.GetType() == typeof(XunitTestCase))
            {
                var number = ++_cases;
                var name = testClass.TestCollection.DisplayName + CaseSeparator + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var collection = new TestCollection(testClass.TestCollection.TestAssembly, collectionDefinition: null, name, StableId(name));
                var method = new TestMethod(new TestClass(collection, testClass.Class), found.TestMethod.Method);
                message = new TestCaseDiscoveryMessage(new ApartTestCase(diagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), method, found.TestMethodArguments));
            }

            return inner.QueueMessage(message);
        }

        public void Dispose()
        {
            // The bus of the discovery goes on after this class; it is not this one's to end.
        }

        private static Guid StableId(string name) => new(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(name)).AsSpan(0, 16));
    }

    /// <summary>
    /// A case in a collection of its own. It is a type of its own because xunit hands a plain fact to the test run in
    /// a short form that names only its class and method, and reading that form back puts the case in its class's
    /// collection again: then every such case started that one collection over again, which the runner refuses.
    /// This type is written out whole, its collection with it.
    /// </summary>
    public sealed class ApartTestCase : XunitTestCase
    {
        [Obsolete("Called by the de-serializer; should only be called by deriving classes for de-serialization purposes")]
        public ApartTestCase()
        {
        }

        public ApartTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay methodDisplay, TestMethodDisplayOptions methodDisplayOptions, ITestMethod testMethod, object[]? testMethodArguments)
            : base(diagnosticMessageSink, methodDisplay, methodDisplayOptions, testMethod, testMethodArguments)
        {
        }
    }
}
