#!/bin/sh
# The bots' "powerPerDistance" table: rolls the ball template on flat kit ground headless and prints the rolls and
# the entries for "AiGameplayConfig" (content/Resources/Core/config.json).
set -e
cd "$(dirname "$0")/../.."
dotnet run -c Release --project bench -- ai-power
