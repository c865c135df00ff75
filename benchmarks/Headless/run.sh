#!/bin/sh
# The headless benchmark with both builds of the game: publishes the native ahead-of-time build beside the
# benchmark (bin/aot), then runs it. Arguments go to the benchmark: [rides [processes]].
set -e
cd "$(dirname "$0")/../.."
dotnet build -c Release benchmarks/Headless -v q -nologo
dotnet publish src/App/App.csproj -c Release -r linux-x64 -p:TorqueTrailsNative=true -o benchmarks/Headless/bin/Release/aot -v q -nologo
exec dotnet benchmarks/Headless/bin/Release/net10.0/TorqueTrails.HeadlessBench.dll "$@"
