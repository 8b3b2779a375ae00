#!/usr/bin/env node
// Turns icons of an Iconify JSON icon set into standalone SVG files.
//
// usage: node extract.js ICONS_JSON NAMES_TXT OUT_DIR SIZE
//
// NAMES_TXT holds one icon name per line; '#' starts a comment. Every name must
// be an icon or an alias of the set: missing names are all printed to stderr and
// the exit code is 1 with nothing written. Aliases are resolved to their parent
// icon, with their flips and rotations applied. Each SVG gets a square viewBox
// (a non-square icon is centred with transparent padding) and a SIZE x SIZE
// width and height, so a rasteriser never stretches it.
'use strict';

const fs = require('fs');
const path = require('path');

function readNames(file) {
  const seen = new Set();
  const names = [];
  for (const raw of fs.readFileSync(file, 'utf8').split(/\r?\n/)) {
    const name = raw.replace(/#.*/, '').trim();
    if (name && !seen.has(name)) {
      seen.add(name);
      names.push(name);
    }
  }
  return names;
}

// Follows an alias chain to its icon and merges the chain the way Iconify does:
// the nearest value of width/height/left/top wins, flips toggle, rotations add.
function resolve(set, name) {
  const chain = [];
  let current = name;
  while (!(set.icons && set.icons[current])) {
    const alias = set.aliases && set.aliases[current];
    if (!alias || chain.length > 32) return null;
    chain.push(alias);
    current = alias.parent;
  }
  const icon = set.icons[current];
  const result = {
    body: icon.body,
    left: pick('left', 0),
    top: pick('top', 0),
    width: pick('width', 16),
    height: pick('height', 16),
    hFlip: !!icon.hFlip,
    vFlip: !!icon.vFlip,
    rotate: icon.rotate || 0,
  };
  for (const alias of chain) {
    result.hFlip = result.hFlip !== !!alias.hFlip;
    result.vFlip = result.vFlip !== !!alias.vFlip;
    result.rotate += alias.rotate || 0;
  }
  result.rotate = ((result.rotate % 4) + 4) % 4;
  return result;

  function pick(key, fallback) {
    for (const alias of chain) if (alias[key] !== undefined) return alias[key];
    if (icon[key] !== undefined) return icon[key];
    if (set[key] !== undefined) return set[key];
    return fallback;
  }
}

function toSvg(icon, size) {
  let { left, top, width, height, body } = icon;
  const cx = left + width / 2;
  const cy = top + height / 2;
  const transforms = [];
  if (icon.rotate) transforms.push(`rotate(${icon.rotate * 90} ${cx} ${cy})`);
  if (icon.hFlip) transforms.push(`translate(${2 * left + width} 0) scale(-1 1)`);
  if (icon.vFlip) transforms.push(`translate(0 ${2 * top + height}) scale(1 -1)`);
  if (transforms.length) body = `<g transform="${transforms.join(' ')}">${body}</g>`;
  if (icon.rotate % 2 === 1) [width, height] = [height, width];
  const side = Math.max(width, height);
  const viewBox = [cx - side / 2, cy - side / 2, side, side].join(' ');
  return `<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" ` +
    `viewBox="${viewBox}" width="${size}" height="${size}">${body}</svg>\n`;
}

function main(argv) {
  if (argv.length !== 4) {
    process.stderr.write('usage: node extract.js ICONS_JSON NAMES_TXT OUT_DIR SIZE\n');
    return 2;
  }
  const [iconsFile, namesFile, outDir, sizeText] = argv;
  const size = Number(sizeText);
  if (!Number.isInteger(size) || size <= 0) {
    process.stderr.write(`bad size: ${sizeText}\n`);
    return 2;
  }
  const set = JSON.parse(fs.readFileSync(iconsFile, 'utf8'));
  const names = readNames(namesFile);
  const resolved = names.map((name) => [name, resolve(set, name)]);
  // Iconify names are lower-case words joined by '-'; anything else (a path, a
  // typo with spaces or capitals) could never match and is reported the same way.
  const missing = resolved
    .filter(([name, icon]) => !icon || !/^[a-z0-9]+(-[a-z0-9]+)*$/.test(name))
    .map(([name]) => name);
  if (missing.length) {
    process.stderr.write(`not in the icon set (${missing.length}):\n`);
    for (const name of missing) process.stderr.write(`  ${name}\n`);
    return 1;
  }
  fs.mkdirSync(outDir, { recursive: true });
  for (const [name, icon] of resolved) {
    fs.writeFileSync(path.join(outDir, `${name}.svg`), toSvg(icon, size));
  }
  process.stdout.write(`${names.length} SVGs written\n`);
  return 0;
}

process.exitCode = main(process.argv.slice(2));
