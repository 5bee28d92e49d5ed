global using Halden.Tests.Support;
