#!/bin/sh
# Writes every game's keys and switch scripts into autoplay/ from the plans beside this file.
# Run from the repository's root: tools/scriptmaker/make-all.sh [GAME...]
set -e
dotnet build tools/scriptmaker -nologo | grep -E " error |rror\(s\)"
games=${*:-$(ls tools/scriptmaker/plans | sed 's/\.plan$//')}
for g in $games; do
  for m in keys switch; do
    dotnet run --project tools/scriptmaker --no-build -- "tools/scriptmaker/plans/$g.plan" $m "autoplay/$g-$m.auto" 2>&1 | grep -v "skipped (no window)"
  done
done
