#!/bin/sh
# Writes every game's keys and switch scripts into autoplay/ from the plans beside this file.
# Run from the repository's root: tools/scriptmaker/make-all.sh [GAME...]
set -e
dotnet build tools/scriptmaker -nologo | grep -E " error |rror\(s\)"
# A game whose two ways differ has a plan for each: GAME.keys.plan and GAME.switch.plan.
games=${*:-$(ls tools/scriptmaker/plans | sed 's/\..*$//' | sort -u)}
for g in $games; do
  for m in keys switch; do
    plan="tools/scriptmaker/plans/$g.$m.plan"
    [ -f "$plan" ] || plan="tools/scriptmaker/plans/$g.plan"
    dotnet run --project tools/scriptmaker --no-build -- "$plan" $m "autoplay/$g-$m.auto" 2>&1 | grep -v "skipped (no window)"
  done
done
